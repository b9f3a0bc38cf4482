using System.Collections;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Play;

/// <summary>
/// The strip at the bottom of the level: one button per booster of the catalogue, the cancel button
/// of an armed booster, the watch-an-ad-for-moves button when the moves run low and the tap-to-skip
/// overlay of the win show.
/// </summary>
public sealed class FooterGUIController : Component
{
    /// <summary>The footer of the running level (a newer footer replaces an older one).</summary>
    public static FooterGUIController? Instance => S._instance is { IsAlive: true } ? S._instance : null;

    public RectTransform? BoostersParent;
    public Node? FooterContent;
    public Text? MovesCountText;
    public Node? objTapToSkip, objTextSkips;
    public Node? objAdsMoreMoves;
    public Button? btnCancel;
    public Node? boosterPanelScroll;
    public Image? imgFooter1, imgFooter2, imgBotBar;
    public string[] arrSprFooter = [LevelUiArt.FooterBar, LevelUiArt.FooterBarHard];
    public string[] arrSprBotBar = [CommonArt.HeaderBar, LevelUiArt.HeaderHard];
    public AudioClip? clipFullFill;
    public RectTransform? rectChange;
    public bool isShowMoreMoves;
    public readonly List<FooterBoosterHelper> lstFooterHelper = new();
    public bool isShowObjAdsMoreMoves = true;

    /// <summary>The shop a button of each kind opens when its booster is used up (the level's windows set it as the scene is built).</summary>
    public Func<FooterBoosterType, NodeTemplate?>? BoosterShop;

    /// <summary>The anchored y of <see cref="rectChange"/> (the booster row, from the lower edge of the footer).</summary>
    public const float NoBannerY = -(1f - ButtonRow) * ScreenInfo.ReferenceHeight;

    /// <summary>How far a banner under the footer lifts it (and the shooter): the banner and the room below it.</summary>
    public static readonly float BannerRoom = AdLayer.BannerSize.Y + AdLayer.BannerBottom;

    /// <summary>
    /// The level's banner will show under the footer: ads that have one, and the banner not switched off or
    /// removed. The level shows it as it starts; its layout is decided as the scene is built.
    /// </summary>
    public static bool BannerUnder =>
        !ShowAds.IsForReview && Nx_Ads.Current is { IsAlive: true, IsBannerCreated: true } && VariableSystem.IsShowBanner;

    /// <summary>Seconds after the start from which buttons below their unlock level are locked.</summary>
    public const float LockDelay = 2f;

    public FooterBoosterHelper? footerBoomb => lstFooterHelper.Find(b => b.footerType == FooterBoosterType.BOOMB);
    public FooterBoosterHelper? footerLaze => lstFooterHelper.Find(b => b.footerType == FooterBoosterType.LAZE);

    public bool IsSwap => BubblesShooter.Instance?.isSwap ?? false;

    protected override void Awake()
    {
        if (S._instance is { IsAlive: true } old && old != this) Node.Destroy(old.Node);
        S._instance = this;
    }

    public FooterGUIController() => HookWhileEnabled(() => WinController.OnShowOptionBuyMoves += OnShowOptionMoves, () => WinController.OnShowOptionBuyMoves -= OnShowOptionMoves);

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    protected override void Start() => StartCoroutine(StartFooter());

    private IEnumerator StartFooter()
    {
        while (!LiveObject.IsLive(GameBoard.Instance)) yield return null;
        int skin = HeaderGUIController.SkinIndex;
        if (imgFooter1 != null) imgFooter1.spriteName = arrSprFooter[skin];
        if (imgFooter2 != null) imgFooter2.spriteName = arrSprFooter[skin];
        if (imgBotBar != null) imgBotBar.spriteName = arrSprBotBar[skin];
        if (GameBoard.gMode == GameMode.Edit)
        {
            Node.SetActive(false);
            yield break;
        }
        CreateBoostersPanel();
        yield return new WaitForSeconds(LockDelay);
        CheckLockBooster();
    }

    private void CreateBoostersPanel()
    {
        var parent = BoostersParent?.Node ?? Node;
        foreach (var old in parent.GetComponentsInChildren<FooterBoosterHelper>(true)) Node.Destroy(old.Node);
        lstFooterHelper.Clear();
        var set = GameBoard.Instance?.GoSet ?? GameConstructSet.Instance?.GOSet;
        if (set == null) return;
        foreach (var b in set.BoosterObjects)
        {
            var button = b.CreateFooterBooster(parent);
            if (button == null) continue;
            button.boosterShop = BoosterShop?.Invoke(button.footerType);
            lstFooterHelper.Add(button);
            PlaceButton(button, lstFooterHelper.Count - 1);
        }
    }

    /// <summary>The centres of the four buttons across the strip, as parts of its width.</summary>
    public static readonly float[] ButtonColumns = [0.14f, 0.38f, 0.62f, 0.86f];

    private static void PlaceButton(FooterBoosterHelper button, int index)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        float x = index < ButtonColumns.Length ? ButtonColumns[index] : 0.14f + 0.24f * index;
        rect.Place(new Vector2(x, 0.5f), Vector2.Zero, FooterBoosterHelper.ButtonSize);
    }

    /// <summary>A booster took the shot slot: the row goes, and unless a full gauge is used the cancel button comes.</summary>
    public void SetHideBottomUI(bool isFullFill)
    {
        boosterPanelScroll?.SetActive(false);
        if (isFullFill || btnCancel == null) return;
        btnCancel.Node.SetActive(true);
        btnCancel.interactable = true;
    }

    public void SetRevealBottomUI()
    {
        boosterPanelScroll?.SetActive(true);
        btnCancel?.Node.SetActive(false);
    }

    public void SetControlActivity(bool activity) => UiTree.SetInteractable(Node, activity);

    public void CheckLockBooster()
    {
        foreach (var b in lstFooterHelper) b.CheckLock();
    }

    public void CloseMaskTutorialBooster()
    {
        foreach (var b in lstFooterHelper) b.CloseMaskTutorialBooster();
    }

    /// <summary>A lesson's step waits for a booster: the button taught on this level shows its arrow.</summary>
    public void ShowTutorialBooster(int level)
    {
        foreach (var b in lstFooterHelper)
            if (b.LevelUnLock == level + 1) b.OnShowArrow(true);
    }

    public void OnTapToSkip(bool isActive)
    {
        // The win show turns the footer's buttons off first; the skip takes the tap all the same.
        if (objTapToSkip?.GetComponent<Button>() is { } skip) skip.interactable = true;
        objTapToSkip?.SetActive(isActive);
        objTextSkips?.SetActive(isActive);
    }

    public void _OnClickSkips() => GameBoard.Instance?.OnSkipWin();

    /// <summary>The level's rules announce few moves (true) or a refill to 6 or more (false).</summary>
    public void OnShowOptionMoves(bool isShow)
    {
        if (GameBoard.Instance?.WController?.GameResult == GameResult.Win) return;
        if (isShow)
        {
            if (isShowMoreMoves) return;
            isShowMoreMoves = true;
            if (ShowObjAdsMoreMoves()) objAdsMoreMoves?.SetActive(true);
            return;
        }
        isShowMoreMoves = true;
        objAdsMoreMoves?.SetActive(false);
    }

    /// <summary>The remote switch of the watch-ad button, or the footer's own when there is no remote data.</summary>
    public bool ShowObjAdsMoreMoves() => RemoteConfigManager.Config.data?.ShowBtnAdsMoreMoves_Footer ?? isShowObjAdsMoreMoves;

    public void _OnClickWatchAdsMoves()
    {
        if (GameBoard.Instance?.WController is not { GameResult: GameResult.None }) return;
        var ads = Nx_Ads.Current;
        if (LiveObject.IsLive(ads)) ads!.ShowRewardedAd(OnCallbackWatchAdsMoves);
        else OnCallbackWatchAdsMoves(false);
    }

    public void OnCallbackWatchAdsMoves(bool isSuccess)
    {
        if (!isSuccess || !IsAlive) return;
        GameBoard.Instance?.WController?.OnAddMoreMoves(3, false, false);
        objAdsMoreMoves?.SetActive(false);
    }

    public void PlaySoundFullFill()
    {
        if (clipFullFill != null) SoundMaster.Instance?.PlayClip(0f, clipFullFill);
    }

    // ---- layout ----

    /// <summary>Height of the strip behind the buttons, from the lower edge.</summary>
    public const float StripHeight = 112f;

    /// <summary>The height of the buttons' centres, as a part of the canvas height.</summary>
    public const float ButtonRow = 0.935f;

    /// <summary>
    /// Builds the footer under the level's canvas, lifted off the bottom edge by the given room (a banner's):
    /// the strip, the booster row, the moves plate and everything the footer holds move together.
    /// </summary>
    public static FooterGUIController Build(Node canvas, float lift = 0f)
    {
        var node = new Node("Footer", canvas);
        node.AddComponent<RectTransform>().Stretch().anchoredPosition = new Vector2(0f, -lift);
        var f = node.AddComponent<FooterGUIController>();
        f.clipFullFill = Sounds.Star;

        // The strip behind the buttons, down to the bottom edge, and the plate behind the moves counter.
        float rowY = ButtonRow * ScreenInfo.ReferenceHeight;
        var content = new Node("FooterContent", node);
        // Low enough that the shooter's next bubble, left of the current one, stays in view above it.
        content.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -StripHeight / 2f), new Vector2(ScreenInfo.ReferenceWidth, StripHeight));
        f.FooterContent = content;
        f.imgFooter1 = Strip(content, "Footer1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ScreenInfo.ReferenceWidth, StripHeight));
        f.imgBotBar = Strip(content, "BotBar", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(ScreenInfo.ReferenceWidth, 12));
        f.imgFooter2 = Strip(node, "Footer2", Vector2.Zero, new Vector2(610, 1086), new Vector2(180, 118));

        var row = new Node("BoosterPanel", node);
        var rowRect = row.AddComponent<RectTransform>();
        rowRect.Place(new Vector2(0.5f, 1f), new Vector2(0, NoBannerY), new Vector2(ScreenInfo.ReferenceWidth, FooterBoosterHelper.ButtonSize.Y));
        f.boosterPanelScroll = row;
        f.BoostersParent = rowRect;
        f.rectChange = rowRect;

        var cancel = CancelBubbleBooster.Build(node);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, rowY), new Vector2(260, 90));
        f.btnCancel = cancel.GetComponent<Button>();

        var ad = new Node("AdsMoreMoves", node);
        ad.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(610, 990), new Vector2(190, 76));
        ad.AddComponent<Image>().spriteName = LevelUiArt.AdButton;
        ad.AddComponent<Button>().onClick += f._OnClickWatchAdsMoves;
        var adIcon = new Node("Icon", ad);
        adIcon.AddComponent<RectTransform>().Place(new Vector2(0f, 0.45f), new Vector2(38, 0), new Vector2(54, 54));
        var adIconImage = adIcon.AddComponent<Image>();
        adIconImage.spriteName = LevelUiArt.AdIcon;
        adIconImage.raycastTarget = false;
        var adText = HeaderGUIController.Label(ad, "Label", new Vector2(0.5f, 0.45f), 34);
        adText.rectTransform!.Place(new Vector2(0.5f, 0.45f), new Vector2(26, 0), new Vector2(120, 50));
        adText.text = "+3";
        ad.SetActive(false);
        f.objAdsMoreMoves = ad;

        var skip = new Node("TapToSkip", node);
        skip.AddComponent<RectTransform>().Stretch();
        skip.AddComponent<Image>().color = new Color(0, 0, 0, 0.01f);
        skip.AddComponent<Button>().onClick += f._OnClickSkips;
        skip.SetActive(false);
        f.objTapToSkip = skip;
        var skipText = HeaderGUIController.Label(node, "TextSkips", new Vector2(0.5f, 0f), 40);
        skipText.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0, 960), new Vector2(400, 60));
        skipText.text = "Tap to skip";
        skipText.Node.AddComponent<Bob>().amplitude = 6f;
        skipText.Node.SetActive(false);
        f.objTextSkips = skipText.Node;
        return f;
    }

    private static Image Strip(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = n.AddComponent<Image>();
        img.spriteName = LevelUiArt.FooterBar;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public FooterGUIController? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

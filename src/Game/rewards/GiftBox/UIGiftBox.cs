using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The gift box of the win window's full gift bar: Claim sends its coins flying to the counter, the ad button
/// sends twice as many after a rewarded ad. The reward is paid as the first coin lands (once), the bar empties,
/// and the window closes at the sixth landing.
/// </summary>
public sealed class UIGiftBox : PopUpsController
{
    public const string AdPlacement = "Rw_X2GiftEndGame";
    public const string CoinFlow = "giftbox_endgame";

    /// <summary>Coins flown by a plain claim and by an ad claim.</summary>
    public const int PlainCoins = 6, AdCoins = 10;

    /// <summary>Spread of the flying coins around the box, in world units.</summary>
    public const float SpreadRadius = 0.5f;

    public static readonly NodeTemplate Template = new("GiftBoxPrefab", Build);

    public Text? txtCoin, txtCoinInBtnClaim, txtCoinInBtnAds;
    public Node? objIns, objTarget;
    public Node? objBtnClaim, objClaimByAds;
    public AudioClip? clipShowCoin, clipBoxShow;
    public int countCoins = PlainCoins;
    public bool isClose;
    public bool isInrCoins;
    public bool isGiftByAds;

    // The panel (placed under the medium-rectangle ad when one shows), the box's lid and its coins.
    internal RectTransform? panel;
    internal Node? lid, coinsShown;

    private bool _claimed;

    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    /// <summary>The win window's gift: 10, 12 or 15 coins by the level band.</summary>
    public static int RewardGift => RewardsViews.LiveVictory?.RewardGift ?? 0;

    public UIGiftBox() => HookWhileEnabled(() => ItemPrefab.ItemCoinMoveCompleted += OnCoinMoved, () => ItemPrefab.ItemCoinMoveCompleted -= OnCoinMoved);

    public void OnShow()
    {
        isGiftByAds = false;
        int reward = RewardGift;
        if (txtCoin != null) txtCoin.text = reward.ToString(CultureInfo.InvariantCulture);
        if (txtCoinInBtnClaim != null) txtCoinInBtnClaim.text = reward.ToString(CultureInfo.InvariantCulture);
        if (txtCoinInBtnAds != null) txtCoinInBtnAds.text = (reward * 2).ToString(CultureInfo.InvariantCulture);
        MrecInLevel.Show();
    }

    public override void RefreshWindow()
    {
        OnShow();
        base.RefreshWindow();
        PlayBoxAnimation();
    }

    public void _OnClickClaim()
    {
        if (close || _claimed) return;
        Profile?.OnVibrationButton();
        Claim(PlainCoins);
    }

    public void _OnClickClaimByAds()
    {
        if (close || _claimed) return;
        Profile?.OnVibrationButton();
        var facade = Nx_Interface.current;
        if (!LiveObject.IsLive(facade))
        {
            Log.Warning("gift box: no services facade; the doubled reward waits for a rewarded ad");
            return;
        }
        facade!.ShowRewardAds(AdPlacement, (Profile?.TopPassedLevel ?? -1) + 1, OnCallbackClaimByAds);
    }

    public void OnCallbackClaimByAds(bool success)
    {
        if (!success || !IsAlive || close || _claimed) return;
        isGiftByAds = true;
        if (GameBoard.Instance is { } board && LiveObject.IsLive(board)) board.IsWatchedReward = true;
        Claim(AdCoins);
    }

    /// <summary>Both buttons go and the coins fly; without a fly effect the reward is paid and the window closes at once.</summary>
    private void Claim(int coins)
    {
        _claimed = true;
        objBtnClaim?.SetActive(false);
        objClaimByAds?.SetActive(false);
        var spawner = SpawnItems.Instance;
        if (spawner == null || spawner.dataItems.FirstOrDefault(d => d.ItemType == ITEM_TYPE.COIN)?.Prefab == null)
        {
            PayReward();
            CloseOnce();
            return;
        }
        countCoins = PlainCoins;
        spawner.Show(ITEM_TYPE.COIN, WorldOf(objIns), WorldOf(objTarget), SpreadRadius, coins);
    }

    /// <summary>A landing coin: the first pays the reward, the sixth closes the window.</summary>
    public void OnCoinMoved()
    {
        // Coins of some other reward landing before the player chose pay nothing here.
        if (!_claimed) return;
        countCoins--;
        PayReward();
        if (countCoins <= 0) CloseOnce();
    }

    private void PayReward()
    {
        if (isInrCoins) return;
        isInrCoins = true;
        int amount = RewardGift * (isGiftByAds ? 2 : 1);
        var p = Profile;
        if (p != null)
        {
            p.AddCoins(amount);
            LogManager.LogResource(FlowType.source, CurrencyType.Coin, amount, CoinFlow, p.TopPassedLevel + 1);
        }
        CustomPlayerPrefs.SetFloat(SavedKeys.ProcessGiftWinGame, 0f);
        RewardsViews.LiveVictory?.EmptyGiftBar();
    }

    private void CloseOnce()
    {
        if (isClose) return;
        isClose = true;
        CloseWindow(false);
    }

    /// <summary>The window's animation event as the coins show in the opened box.</summary>
    public void OnShowCoin() => SoundMaster.Instance?.PlayClip(0.2f, clipShowCoin);

    /// <summary>The window's animation event as the box drops in.</summary>
    public void PlaySoundBoxShow() => SoundMaster.Instance?.PlayClip(0.2f, clipBoxShow);

    protected override void OnDestroy()
    {
        foreach (var n in new[] { Node, objIns, lid, coinsShown })
            if (n is { IsAlive: true }) SimpleTween.ForceCancel(n);
        base.OnDestroy();
    }

    private Vector2 WorldOf(Node? node)
    {
        var rt = node?.GetComponent<RectTransform>();
        return rt == null ? Vector2.Zero : Host.Camera.CanvasToWorld(rt.CanvasCenter);
    }

    // ---- the box's animation ----

    /// <summary>Seconds of the box's drop, of the lid's hop and of the coins' pop.</summary>
    public const float DropTime = 0.45f, LidTime = 0.3f, CoinsTime = 0.3f;

    /// <summary>The box drops in and bounces, its lid hops off to the side, and the coins pop out of it.</summary>
    private void PlayBoxAnimation()
    {
        if (objIns is not { IsAlive: true } box) return;
        box.LocalScale = Vector2.Zero;
        if (coinsShown != null) coinsShown.LocalScale = Vector2.Zero;
        if (lid != null)
        {
            lid.LocalRotation = 0f;
            lid.GetComponent<RectTransform>()!.anchoredPosition = LidShut;
        }
        SimpleTween.Value(box, 0f, 1f, DropTime).SetDelay(WindowLook.TransitionTime).SetEase(EaseAnim.EaseOutBounce)
            .SetOnUpdate((float v) => box.LocalScale = new Vector2(v, v))
            .AddCompleteCallBack(OpenLid);
        // The sound of the box goes with its drop.
        SimpleTween.Value(Node, 0f, 1f, WindowLook.TransitionTime).AddCompleteCallBack(PlaySoundBoxShow);
    }

    private static readonly Vector2 LidShut = new(0, -35), LidOff = new(120, -110);

    private void OpenLid()
    {
        if (lid is not { IsAlive: true } l) return;
        var rt = l.GetComponent<RectTransform>()!;
        SimpleTween.Value(l, 0f, 1f, LidTime).SetEase(EaseAnim.EaseOutBack).SetOnUpdate((float v) =>
        {
            rt.anchoredPosition = Vector2.Lerp(LidShut, LidOff, v);
            l.LocalRotation = -28f * v;
        }).AddCompleteCallBack(ShowCoins);
    }

    private void ShowCoins()
    {
        OnShowCoin();
        if (coinsShown is not { IsAlive: true } c) return;
        SimpleTween.Value(c, 0f, 1f, CoinsTime).SetEase(EaseAnim.EaseOutBack)
            .SetOnUpdate((float v) => c.LocalScale = new Vector2(v, v));
    }

    // ---- the window ----

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<UIGiftBox>(parent, "GiftBoxPrefab", new Vector2(620, 800), out var panel);
        w.panel = panel;
        WindowLook.Title(panel, "Gift Box");
        w.clipBoxShow = Sounds.Box;
        w.clipShowCoin = Sounds.CoinDrop;

        // The coin counter the coins fly to.
        var counter = CoinsGUIController.Build(panel.Node, new Vector2(0.5f, 0f), new Vector2(0, 130));
        w.objTarget = counter.Node.Find("Icon") ?? counter.Node;

        var light = new Node("Light", panel.Node);
        light.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(440, 440));
        var glow = light.AddComponent<Image>();
        glow.spriteName = RewardArt.Glow;
        glow.raycastTarget = false;

        // The box: its body, the coins inside it and its lid on top.
        var box = new Node("Box", panel.Node);
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(240, 180));
        w.objIns = box;
        var coins = new Node("Coins", box);
        coins.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, -40), new Vector2(200, 120));
        w.coinsShown = coins;
        foreach (var (x, y, size) in new[] { (-48f, 10f, 76f), (48f, 10f, 76f), (0f, -14f, 88f) })
        {
            var c = new Node("Coin", coins).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size));
            var ci = c.Node.AddComponent<Image>();
            ci.spriteName = RewardArt.Coin;
            ci.raycastTarget = false;
        }
        var body = box.AddComponent<Image>();
        body.spriteName = ChestArt.GiftBoxBody;
        body.raycastTarget = false;
        var lidNode = new Node("Lid", box);
        lidNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), LidShut, new Vector2(264, 90));
        var lidImage = lidNode.AddComponent<Image>();
        lidImage.spriteName = ChestArt.GiftBoxLid;
        lidImage.raycastTarget = false;
        w.lid = lidNode;

        // The reward under the box.
        var amount = new Node("Reward", panel.Node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(220, 80));
        CoinIcon(amount.Node, new Vector2(0.22f, 0.5f), 64f);
        w.txtCoin = WindowLook.Label(amount.Node, "Value", "0", new Vector2(0.62f, 0.5f), new Vector2(140, 76), 56f, onLight: false);
        w.txtCoin.wrap = false;

        var claim = WindowLook.Button(panel.Node, "Claim", "", new Vector2(0.27f, 0.87f), new Vector2(250, 100), WindowLook.Pill.Blue);
        claim.onClick += w._OnClickClaim;
        w.objBtnClaim = claim.Node;
        w.txtCoinInBtnClaim = ButtonAmount(claim.Node, null);

        var ads = WindowLook.Button(panel.Node, "ClaimByAds", "", new Vector2(0.73f, 0.87f), new Vector2(250, 100));
        ads.onClick += w._OnClickClaimByAds;
        w.objClaimByAds = ads.Node;
        w.txtCoinInBtnAds = ButtonAmount(ads.Node, LevelUiArt.AdIcon);
        return w.Node;
    }

    private static Image CoinIcon(Node parent, Vector2 anchor, float size)
    {
        var icon = new Node("Coin", parent).AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(size, size));
        var image = icon.Node.AddComponent<Image>();
        image.spriteName = RewardArt.Coin;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A button's amount beside its coin, and the ad's mark before them on the ad button.</summary>
    private static Text ButtonAmount(Node button, string? mark)
    {
        if (mark != null)
        {
            var m = new Node("Ad", button).AddComponent<RectTransform>().Place(new Vector2(0.17f, 0.45f), Vector2.Zero, new Vector2(48, 48));
            var mi = m.Node.AddComponent<Image>();
            mi.spriteName = mark;
            mi.raycastTarget = false;
        }
        CoinIcon(button, new Vector2(mark != null ? 0.38f : 0.3f, 0.45f), 50f);
        var text = WindowLook.Label(button, "Amount", "0", new Vector2(mark != null ? 0.66f : 0.6f, 0.44f), new Vector2(110, 70), 42f, onLight: false);
        text.wrap = false;
        return text;
    }
}

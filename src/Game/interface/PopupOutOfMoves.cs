using System.Globalization;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Timer = Tessaril.Game.Core.Timer;

namespace Tessaril.Game.Interface;

/// <summary>
/// The popup of a move level that is lost: extra moves for coins (twice the price and a bomb after the
/// first purchase of the attempt), one rewarded ad that leads to the extra-moves ladder, the pack banners,
/// or giving up, which may first offer a pack or warn that a Stairway run would fail.
/// </summary>
public sealed class PopupOutOfMoves : PopUpsController
{
    public static PopupOutOfMoves? Instance { get => S.Instance; set => S.Instance = value; }

    public Node? objMoreMoves;
    public Text? txtMatchWinEvent, txtMoveAdd, txtDes, txtTitle, txtPriceMoves;
    public AudioClip? clipShow;
    public int priceMoves = DefaultPrice;
    public Node? objNormal, objHaveEvent;
    public Node? objItemBonus;
    /// <summary>The moves on offer: hidden once a level's clock has run out, where none are sold.</summary>
    internal Node? objMovesCell;
    public BannerIAP? bannerIAP;
    public bool isShowedHeaventEvent, isCanShowHeavenEvent;
    public string strDesNormal = "Add extra moves";
    public string strDesHeavenEvent = "You will fail the event";
    public const string TitleMoves = "Out of moves!", TitleTime = "Out of time!";
    public const string keyTimer = "KEY_TIMER_SHOW_BACK_REWARD_OUTOFMOVES";
    public int movesAdd = 5;
    public Timer? timer;

    /// <summary>Coins for five moves: as much as the cheapest booster.</summary>
    public const int DefaultPrice = 300;

    /// <summary>Also shown on a timer level, where moves cannot save the level: only giving up is left.</summary>
    public Node? objBuy;

    /// <summary>The panel, the coin counter, the run-out clock and the Stairway cell: a timer level's window is laid out smaller.</summary>
    internal RectTransform? panelRect, eventCell, giveUpRect;
    internal Node? objCoins, objTimeUp;

    /// <summary>The height of a timer level's window, which sells nothing: room for the clock or the Stairway warning.</summary>
    public const float TimePanelHeight = 560f;

    private bool _subscribed;

    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;
    private static GameBoard? Board => LiveObject.IsLive(GameBoard.Instance) ? GameBoard.Instance : null;
    private static BubblesShooter? Shooter => LiveObject.IsLive(BubblesShooter.Instance) ? BubblesShooter.Instance : null;

    /// <summary>The level's time ran out: moves cannot bring it back.</summary>
    private static bool TimeLevel => Board?.WController?.UseTimer == true;

    protected override void Awake()
    {
        Instance = this;
        HookUntilDestroyed(() => PopupShopCoinsInGame.OnClosed += OnCheckShowOfferMores, () => PopupShopCoinsInGame.OnClosed -= OnCheckShowOfferMores);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
        if (Instance == this) Instance = null;
    }

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        if (!_subscribed)
        {
            _subscribed = true;
            Nx_Interface.OnBoughtAndGifted += OnBoughtAndGiftedIAP;
        }
        timer = new Timer(keyTimer);
        timer.Init();
        _Init();
        PurchaseCoinIngameTracker.SetPanel(PanelName.OutOfMove);
        if (clipShow != null) SoundMaster.Instance?.PlayClip(0.1f, clipShow);
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        Tweens.Kill(Node);
        SimpleTween.Cancel(Node, false);
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Nx_Interface.OnBoughtAndGifted -= OnBoughtAndGiftedIAP;
    }

    private int Price => Shooter?.IsBoughtExtraMoveByCoin == true ? priceMoves * 2 : priceMoves;

    public void _Init()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
        var board = Board;
        if (board != null) board.CountShowOutOfMoves++;
        isCanShowHeavenEvent = CheckCanShowEventHeaven();
        objNormal?.SetActive(true);
        objMovesCell?.SetActive(true);
        objHaveEvent?.SetActive(false);
        bool bought = Shooter?.IsBoughtExtraMoveByCoin == true;
        objItemBonus?.SetActive(bought);
        if (txtDes != null) txtDes.text = strDesNormal + (bought ? " + Bonus!" : "");
        if (txtTitle != null) txtTitle.text = TimeLevel ? TitleTime : TitleMoves;
        if (txtPriceMoves != null) txtPriceMoves.text = Price.ToString(CultureInfo.InvariantCulture);
        movesAdd = 5;
        var p = Profile;
        if (p != null && p.IsLevelHighest())
        {
            p.SetTimesOfferBuyMoveAtLevel();
            movesAdd = MovesForOffer(p.TimesOfferBuyMovesAtLevel(DadorudIdavud.CurrentLevel + 1));
        }
        if (txtMoveAdd != null) txtMoveAdd.text = "+" + movesAdd.ToString(CultureInfo.InvariantCulture);
        if (isCanShowHeavenEvent && txtMatchWinEvent != null && p != null)
            txtMatchWinEvent.text = p.stairwayToHeaven.WinMatch.ToString(CultureInfo.InvariantCulture) + " / 7";
        OnCheckShowOfferMores();
        objTimeUp?.SetActive(false);
        if (TimeLevel) LayOutTimeUp();
    }

    /// <summary>The clock has run out: no moves are sold, only giving up is left, in a smaller window with the clock at 0:00.</summary>
    private void LayOutTimeUp()
    {
        objBuy?.SetActive(false);
        objMoreMoves?.SetActive(false);
        objMovesCell?.SetActive(false);
        bannerIAP?.Node.SetActive(false);
        objItemBonus?.SetActive(false);
        objCoins?.SetActive(false);
        objTimeUp?.SetActive(true);
        if (txtDes != null) txtDes.text = "Time is up";
        if (txtMoveAdd != null) txtMoveAdd.text = "";
        if (panelRect != null) panelRect.sizeDelta = panelRect.sizeDelta with { Y = TimePanelHeight };
        // The Stairway warning takes the clock's place, clear of the description above it.
        if (eventCell != null) eventCell.anchorMin = eventCell.anchorMax = new Vector2(0.5f, 0.54f);
        if (giveUpRect != null) giveUpRect.anchorMin = giveUpRect.anchorMax = new Vector2(0.5f, 0.87f);
    }

    /// <summary>The moves an offer adds by how often the level was offered them: 1-4 five, 5-9 ten, 10-14 twenty, then 35.</summary>
    public static int MovesForOffer(int n)
    {
        if (n < 1)
        {
            Log.Warning($"out of moves: offer count {n.ToString(CultureInfo.InvariantCulture)} is below 1; the first row's moves are given");
            return 5;
        }
        return n <= 4 ? 5 : n <= 9 ? 10 : n <= 14 ? 20 : 35;
    }

    /// <summary>A Stairway run is going and unclaimed, on a level not passed yet.</summary>
    public bool CheckCanShowEventHeaven()
    {
        var p = Profile;
        if (p == null) return false;
        var s = p.stairwayToHeaven;
        return s.EvenState == EventState.Playing && !s.IsClaimedReward && p.TopPassedLevel < DadorudIdavud.CurrentLevel;
    }

    /// <summary>The ad offer at the first opening while no cooldown runs; the pack banners otherwise.</summary>
    public void OnCheckShowOfferMores()
    {
        objMoreMoves?.SetActive(false);
        bannerIAP?.Node.SetActive(false);
        int shown = Board?.CountShowOutOfMoves ?? 0;
        bool cooling = CooldownRunning();
        bool usedLadder = Shooter?.IsUsingAddByMoves == true;
        if (shown <= 1 && !cooling && !usedLadder) objMoreMoves?.SetActive(true);
        if (shown > 1 || cooling) bannerIAP?.OnShow(movesAdd);
    }

    /// <summary>Whether the ad cooldown runs; a stored countdown that cannot be read counts as ended.</summary>
    private bool CooldownRunning()
    {
        if (timer == null) return false;
        string start = keyTimer + "_start_time", finish = keyTimer + "_finish_time";
        if (CustomPlayerPrefs.HasKey(finish) && CustomPlayerPrefs.GetDateTime(finish, DateTime.MinValue) == DateTime.MinValue)
        {
            Log.Warning("out of moves: the ad cooldown cannot be read; it counts as ended");
            timer.Stop();
            CustomPlayerPrefs.DeleteKey(start);
            CustomPlayerPrefs.DeleteKey(finish);
            timer = new Timer(keyTimer);
            return false;
        }
        return !timer.IsTimeOver();
    }

    public void _OnClickBuyByCoins()
    {
        if (close || TimeLevel) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        var p = Profile;
        int price = Price;
        if (p == null || p.Coins < price)
        {
            BubblesGuiController.Instance?.ShowNoCoinPopup();
            return;
        }
        CloseWindow(true);
        p.AddCoins(-price);
        PurchaseCoinIngameTracker.LogPanelSpentAfterBuyCoin("OutOfMove");
        LogManager.LogResource(FlowType.sink, CurrencyType.Coin, price, "buybubbles_InPopup", p.TopPassedLevel + 1);
        Board?.WController?.OnAddMoreMoves(movesAdd, true, false);
        var shooter = Shooter;
        bool boughtBefore = shooter?.IsBoughtExtraMoveByCoin == true;
        shooter?.NextBubble(0f, () =>
        {
            if (!boughtBefore) return;
            p.AddBoosterPack(GiftType.ItemBomb, 1);
            var bomb = FooterGUIController.Instance?.footerBoomb;
            if (bomb?.booster == null) return;
            // The profile keeps its own copy of the count: the button's booster reads the new one.
            bomb.booster.LoadCount();
            bomb.RefreshFooterGui();
            bomb.SetImageValueBubble();
            bomb.Booster_Click();
        });
        if (shooter != null) shooter.IsBoughtExtraMoveByCoin = true;
    }

    public void _OnClickWatchAds()
    {
        if (close || TimeLevel) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        var ads = Nx_Ads.Current;
        if (LiveObject.IsLive(ads)) ads!.ShowRewardedAd(OnCallbackWatchAds);
        else OnCallbackWatchAds(false);
    }

    public void OnCallbackWatchAds(bool isSuccess)
    {
        if (!isSuccess || close || !IsAlive) return;
        CloseWindow(true);
        BubblesGuiController.Instance?.ShowPopupExtraMoves();
        OnStartTimer();
    }

    /// <summary>The ad comes back after the remote cooldown (300 s by default), across restarts.</summary>
    public void OnStartTimer()
    {
        int seconds = RemoteConfigManager.Config.data?.TimeToRemainRewardOutOfMoves ?? 300;
        timer ??= new Timer(keyTimer);
        timer.Start(seconds);
    }

    /// <summary>A pack bought from the banners while the popup is open: its moves, and play goes on.</summary>
    public void OnBoughtAndGiftedIAP(IAP_Product product)
    {
        if (close) return;
        Board?.WController?.OnAddMoreMoves(movesAdd, true, false);
        Shooter?.NextBubble(0f, null);
        CloseWindow(true);
    }

    /// <summary>Giving up: a pack may be offered first; on a running Stairway run the first press warns.</summary>
    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        if (!isCanShowHeavenEvent)
        {
            CloseWindow(true);
            OnCheckShowPack(out bool done);
            if (done) Board?.OnLoseGame();
            return;
        }
        if (!isShowedHeaventEvent)
        {
            isShowedHeaventEvent = true;
            objNormal?.SetActive(false);
            objHaveEvent?.SetActive(true);
            if (txtDes != null) txtDes.text = strDesHeavenEvent;
            if (txtTitle != null) txtTitle.text = "Are you sure?";
            return;
        }
        Profile?.stairwayToHeaven.OnLose();
        BubblesGuiController.Instance?.ShowPopupStairWayToHeaven();
        CloseWindow(true);
    }

    /// <summary>The lost-level pack offer, at the 1st, 5th and 10th give-up and then the 4th and 9th of every nine.</summary>
    public void OnCheckShowPack(out bool isDone)
    {
        var p = Profile;
        if (p == null || (p.IsBoughtStarterPack && p.IsBoughtGreatPack && p.IsBoughtSuperiorPack))
        {
            isDone = true;
            return;
        }
        int n = p.CountShowPackNormal;
        if (n < 0)
        {
            Log.Warning($"out of moves: give-up count {n.ToString(CultureInfo.InvariantCulture)} is below 0; counted from 0");
            n = 0;
        }
        n++;
        if (n > 10) n = 2;
        p.CountShowPackNormal = n;
        if (n != 1 && n != 5 && n != 10)
        {
            isDone = true;
            return;
        }
        var gui = BubblesGuiController.Instance;
        if (gui == null)
        {
            isDone = true;
            return;
        }
        if (!p.IsBoughtStarterPack) gui.ShowStarterPack();
        else
        {
            gui.ShowUIPack(false);
            if (LiveObject.IsLive(UIPack.instance)) UIPack.instance!.OnShow(p.IsBoughtGreatPack ? IAP_Product.tsrl_superpack : IAP_Product.tsrl_greatpack);
        }
        if (Board != null) Board.IsShowPackWhenLoseGame = true;
        isDone = false;
    }

    // ---- the window ----

    public static readonly NodeTemplate Template = new("OutOfMovesPrefab", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupOutOfMoves>(parent, "OutOfMovesPrefab", new Vector2(600, 780), out var panel);
        w.clipShow = Sounds.Warning;
        w.txtTitle = WindowLook.Title(panel, TitleMoves);
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        w.panelRect = panel;
        w.objCoins = CoinsGUIController.Build(panel.Node, new Vector2(0.5f, 0f), new Vector2(0, 104)).Node;
        w.objCoins.LocalScale = new Vector2(0.85f);
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0.245f), new Vector2(540, 60), 36f);

        var normal = new Node("Normal", panel.Node);
        normal.AddComponent<RectTransform>().Stretch();
        w.objNormal = normal;
        var cell = WindowLook.Cell(normal, "Moves", new Vector2(0.5f, 0.42f), new Vector2(260, 170));
        w.objMovesCell = cell.Node;
        Picture(cell.Node, "Icon", LevelUiArt.MovesIcon, new Vector2(0.38f, 0.5f), new Vector2(120, 120));
        w.txtMoveAdd = WindowLook.Label(cell.Node, "MoveAdd", "+5", new Vector2(0.76f, 0.52f), new Vector2(120, 70), 54f, onLight: false);
        var bonus = Picture(normal, "ItemBonus", RewardArt.Bomb, new Vector2(0.73f, 0.37f), new Vector2(80, 80));
        WindowLook.Label(bonus, "Plus", "+1", new Vector2(0.75f, 0.85f), new Vector2(70, 40), 30f, onLight: false);
        w.objItemBonus = bonus;

        var buy = WindowLook.Button(normal, "BuyByCoins", "", new Vector2(0.5f, 0.6f), new Vector2(300, 96));
        buy.onClick += w._OnClickBuyByCoins;
        w.objBuy = buy.Node;
        Picture(buy.Node, "Coin", RewardArt.Coin, new Vector2(0.5f, 0.45f), new Vector2(58, 58)).GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-70, 0);
        w.txtPriceMoves = buy.Node.Find("Label")!.GetComponent<Text>();
        w.txtPriceMoves!.rectTransform!.anchoredPosition = new Vector2(26, 0);

        w.objMoreMoves = AdButton(normal, "MoreMoves", "Free", new Vector2(0.5f, 0.74f), w._OnClickWatchAds);
        w.bannerIAP = BannerIAP.Build(normal, new Vector2(0.5f, 0.755f));

        var timeUp = WindowLook.Cell(normal, "TimeUp", new Vector2(0.5f, 0.5f), new Vector2(260, 170));
        Picture(timeUp.Node, "Icon", LevelUiArt.TargetClock, new Vector2(0.26f, 0.5f), new Vector2(104, 104));
        WindowLook.Label(timeUp.Node, "Time", "0:00", new Vector2(0.68f, 0.52f), new Vector2(140, 70), 50f, onLight: false);
        w.objTimeUp = timeUp.Node;
        w.objTimeUp.SetActive(false);

        var ev = new Node("HaveEvent", panel.Node);
        ev.AddComponent<RectTransform>().Stretch();
        var evCell = WindowLook.Cell(ev, "Stairway", new Vector2(0.5f, 0.45f), new Vector2(420, 220));
        w.eventCell = evCell.rectTransform;
        WindowLook.Label(evCell.Node, "Caption", "Stairway to Heaven", new Vector2(0.5f, 0.25f), new Vector2(400, 50), 32f);
        w.txtMatchWinEvent = WindowLook.Label(evCell.Node, "Wins", "0 / 7", new Vector2(0.5f, 0.62f), new Vector2(300, 90), 64f);
        ev.SetActive(false);
        w.objHaveEvent = ev;

        var giveUp = WindowLook.Button(panel.Node, "GiveUp", "Give up", new Vector2(0.5f, 0.9f), new Vector2(240, 80), WindowLook.Pill.Red);
        giveUp.onClick += w._OnClickClose;
        w.giveUpRect = giveUp.Node.GetComponent<RectTransform>();
        return w.Node;
    }

    /// <summary>The orange watch-an-ad button with its screen icon.</summary>
    internal static Node AdButton(Node parent, string name, string label, Vector2 anchor, Action onClick)
    {
        var ad = new Node(name, parent);
        ad.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(300, 90));
        ad.AddComponent<Image>().spriteName = LevelUiArt.AdButton;
        ad.AddComponent<Button>().onClick += onClick;
        Picture(ad, "Icon", LevelUiArt.AdIcon, new Vector2(0.2f, 0.45f), new Vector2(60, 60));
        WindowLook.Label(ad, "Label", label, new Vector2(0.58f, 0.44f), new Vector2(180, 60), 38f, onLight: false);
        return ad;
    }

    /// <summary>A rewarded ad through the facade with its placement; no facade answers no.</summary>
    internal static void RequestReward(string where, Action<bool> callback)
    {
        var facade = Nx_Interface.current;
        int level = (DadorudIdavud.Instance?.TopPassedLevel ?? -1) + 1;
        if (LiveObject.IsLive(facade)) facade!.ShowRewardAds(where, level, callback);
        else callback(false);
    }

    internal static Node Picture(Node parent, string name, string sprite, Vector2 anchor, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var img = n.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return n;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupOutOfMoves? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

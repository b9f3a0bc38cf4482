using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Timer = Tessaril.Game.Core.Timer;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The super sale's clock: the sale pack runs 5 days, pauses 2, and runs again, on two saved UTC
/// countdowns. One checker lives in each scene that shows the sale; the first check ever starts a sale.
/// </summary>
public sealed class CheckerSuperSalePack : Component
{
    public const string KeyTimerEvent = "key_super_sale_time_show";
    public const string KeyTimerWaitNext = "key_super_sale_time_wait_next";
    public const string KeyFirstShow = "key_supersale_first_show";
    public const float SaleSeconds = 432000f, PauseSeconds = 172800f;

    private static CheckerSuperSalePack? _instance { get => S._instance; set => S._instance = value; }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public CheckerSuperSalePack? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();

    /// <summary>The scene's checker (none where the scene has none).</summary>
    public static CheckerSuperSalePack? Instance => LiveObject.IsLive(_instance) ? _instance : null;

    public Timer? timerEvent, timerWaitNextEvent;

    /// <summary>1 while the sale shows, else 0.</summary>
    public int Type;

    public bool IsShowing => Type == 1;

    /// <summary>No sale has been started on this install yet.</summary>
    public bool IsFirstEvent => CustomPlayerPrefs.GetInt(KeyFirstShow, 1) == 1;

    /// <summary>The check runs as the checker wakes, so the scene's windows and buttons built after it see the sale.</summary>
    protected override void Awake()
    {
        _instance = this;
        OnCheckEvent();
    }

    protected override void OnDestroy()
    {
        timerEvent?.OnDisabled();
        timerWaitNextEvent?.OnDisabled();
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// The check at start. A countdown restored from an earlier run that is already over is stopped and its
    /// own end runs at once (a sale's end starts the pause, a pause's end the sale), so exactly one countdown
    /// stays live.
    /// </summary>
    public void OnCheckEvent()
    {
        timerEvent = new Timer(KeyTimerEvent);
        bool restored = Restore(timerEvent, OnTimerPackOver);
        Type = 1;
        if (!timerEvent.IsTimeOver()) return;
        Type = 0;
        if (restored)
        {
            timerEvent.Stop();
            OnTimerPackOver();
            return;
        }
        if (IsFirstEvent)
        {
            OnStartTimerPack();
            return;
        }
        timerWaitNextEvent = new Timer(KeyTimerWaitNext);
        bool pausing = Restore(timerWaitNextEvent, OnTimerWaitNextOver);
        if (!timerWaitNextEvent.IsTimeOver()) return;
        if (!pausing)
        {
            OnStartTimerWaiting();
            return;
        }
        timerWaitNextEvent.Stop();
        OnTimerWaitNextOver();
    }

    /// <summary>Picks up a stored countdown; true when it was stored. Dates that do not read count as no countdown.</summary>
    private static bool Restore(Timer timer, Action onOver)
    {
        string start = timer.key + "_start_time", finish = timer.key + "_finish_time";
        if (!CustomPlayerPrefs.HasKey(start) || !CustomPlayerPrefs.HasKey(finish)) return false;
        if (!IsDate(start) || !IsDate(finish))
        {
            Log.Warning($"super sale: countdown '{timer.key}' holds no readable dates; read as none");
            CustomPlayerPrefs.DeleteKey(start);
            CustomPlayerPrefs.DeleteKey(finish);
            return false;
        }
        timer.Init(onOver);
        return true;
    }

    private static bool IsDate(string key)
    {
        if (!long.TryParse(CustomPlayerPrefs.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bits)) return false;
        try
        {
            DateTime.FromBinary(bits);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A new 5-day sale; the sale shows.</summary>
    public void OnStartTimerPack()
    {
        CustomPlayerPrefs.SetInt(KeyFirstShow, 0);
        timerEvent ??= new Timer(KeyTimerEvent);
        timerEvent.Start(SaleSeconds, OnTimerPackOver);
        Type = 1;
    }

    /// <summary>A new 2-day pause.</summary>
    public void OnStartTimerWaiting()
    {
        timerWaitNextEvent ??= new Timer(KeyTimerWaitNext);
        timerWaitNextEvent.Start(PauseSeconds, OnTimerWaitNextOver);
    }

    /// <summary>The sale's end: it no longer shows, and the pause begins.</summary>
    public void OnTimerPackOver()
    {
        Type = 0;
        OnStartTimerWaiting();
    }

    public void OnTimerWaitNextOver() => OnStartTimerPack();

    /// <summary>Days and hours left of a countdown, "{days}d {hours}h".</summary>
    public static string DaysHours(TimeSpan left, bool clamp)
    {
        int days = left.Days, hours = left.Hours;
        if (clamp)
        {
            days = Math.Max(0, days);
            hours = Math.Max(0, hours);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", days, hours);
    }
}

/// <summary>The super-sale popup: the sale pack with its time left; it closes once the pack is granted.</summary>
public sealed class PopupSuperSale : PopUpsController
{
    private static PopupSuperSale? _instance { get => S._instance; set => S._instance = value; }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupSuperSale? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();

    public static PopupSuperSale? Instance => LiveObject.IsLive(_instance) ? _instance : null;

    public Text? txtTimer;

    public PopupSuperSale() => HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += OnBoughtIAPSuccess, () => Nx_Interface.OnBoughtIAPSuccess -= OnBoughtIAPSuccess);

    protected override void Awake() => _instance = this;

    public void OnBoughtIAPSuccess(IAP_Product product)
    {
        if (product == IAP_Product.tsrl_supersale) CloseWindow(true);
    }

    protected override void Update()
    {
        var timer = CheckerSuperSalePack.Instance?.timerEvent;
        if (timer != null && txtTimer != null) txtTimer.text = CheckerSuperSalePack.DaysHours(timer.GetTimeLeft(), clamp: false);
    }

    public void _OnClickBuy()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(IAP_Product.tsrl_supersale);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    public static readonly NodeTemplate Template = new("PopupSuperSalePack", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupSuperSale>(parent, "PopupSuperSalePack", new Vector2(620, 760), out var panel);
        var config = InAppProductData.GetProduct(IAP_Product.tsrl_supersale);
        WindowLook.Title(panel, config?.nameProduct ?? "Super Sale");
        var chest = ShopTemplates.Showcase(panel.Node, new Vector2(0.5f, 0.3f), RewardArt.ChestBody(6), 200f);
        chest.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 26);
        ShopTemplates.Icon(panel.Node, "Lid", RewardArt.ChestLid(6), new Vector2(0.5f, 0.3f), new Vector2(0, -50), 200f);
        var burst = ShopTemplates.Icon(panel.Node, "Burst", ShopArt.BurstX2, new Vector2(0.5f, 0.3f), new Vector2(150, -80), 120f);
        WindowLook.Label(burst.Node, "Label", "-70%", new Vector2(0.5f, 0.5f), new Vector2(110, 50), 32f, onLight: false).wrap = false;

        var contents = new Node("Contents", panel.Node);
        contents.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(520, 60));
        var layout = contents.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 6f;
        if (config != null)
        {
            ShopTemplates.Amount(contents, GiftType.Coins, config.coinAdd.ToString(CultureInfo.InvariantCulture), 90f);
            foreach (var pack in config.lstBoosterPack)
                ShopTemplates.Booster(contents, FreeRewardPanel.GiftKindOf(pack.boosterId), pack.count);
        }

        var clock = WindowLook.Cell(panel.Node, "Clock", new Vector2(0.5f, 0.67f), new Vector2(240, 56));
        w.txtTimer = WindowLook.Label(clock.Node, "Time", "", new Vector2(0.5f, 0.5f), new Vector2(220, 50), 32f);
        w.txtTimer.wrap = false;
        var buy = WindowLook.Button(panel.Node, "Buy", ShopTemplates.BuyText, new Vector2(0.5f, 0.85f), new Vector2(300, 100));
        var price = buy.Node.AddComponent<LocalizePrice>();
        price.idProduct = IAP_Product.tsrl_supersale;
        price.localizePrice = buy.Node.Find("Label")!.GetComponent<Text>();
        buy.onClick += w._OnClickBuy;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }
}

/// <summary>The super-sale label of the home screen: days and hours left, never below 0.</summary>
public sealed class ButtonSuperSale : Component
{
    public Text? txtTimer;
    public int days, hours;

    protected override void Update()
    {
        var timer = CheckerSuperSalePack.Instance?.timerEvent;
        if (timer == null) return;
        var left = timer.GetTimeLeft();
        days = Math.Max(0, left.Days);
        hours = Math.Max(0, left.Hours);
        if (txtTimer != null) txtTimer.text = CheckerSuperSalePack.DaysHours(left, clamp: true);
    }
}

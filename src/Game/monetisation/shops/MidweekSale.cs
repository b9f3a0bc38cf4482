using System.Collections;
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The midweek sale's clock, kept from boot: the sale runs on the Tuesday and Wednesday of the local
/// calendar while the remote switch is on. The first day change it handles in a new sale raises the reset
/// flags that re-arm the shop's doubled coin packs and the home screen's sale popup.
/// </summary>
public sealed class MidweekSaleController : Component
{
    public const string KeyDateStart = "DateStart_MidweekSaleController";
    public const string NoDate = "1/1/1";

    public static MidweekSaleController? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The midweek shop's coin pack being bought, or none; every grant's end clears it.</summary>
    public MidweekSaleCoinPack? CurrentPackInPurchase;

    public bool IsResetCoinPack, IsResetGUI;
    public DateTime date, date_Start;

    protected override void Awake()
    {
        if (LiveObject.IsLive(instance) && instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => Config();

    private static DateTime Today => HostServices.LocalNow.Date;

    /// <summary>Tuesday or Wednesday on the local calendar.</summary>
    public static bool IsSaleDay(DateTime day) => day.DayOfWeek is DayOfWeek.Tuesday or DayOfWeek.Wednesday;

    public DayOfWeek dayOfWeek => Today.DayOfWeek;

    /// <summary>The remote configuration holds its data, today is a sale day and the remote switch is on.</summary>
    public bool IsSale
    {
        get
        {
            var data = RemoteConfigManager.Config?.data;
            return data != null && IsSaleDay(Today) && data.IsSaleMidweek;
        }
    }

    /// <summary>A pack from the midweek shop is being bought and its doubling is not used in this sale.</summary>
    public bool IsAllowBuyX2 => IsSale && LiveObject.IsLive(CurrentPackInPurchase) && CurrentPackInPurchase!.IsAllowX2;

    /// <summary>The grant of this product may pay double: only the pack taken from the midweek shop does.</summary>
    public bool IsAllowBuyX2Of(IAP_Product product) => IsAllowBuyX2 && CurrentPackInPurchase!.IapProduct == product;

    /// <summary>The stored Tuesday of the latest sale ("day/month/year"); a text that does not read is "1/1/1", logged once.</summary>
    public string DateStart
    {
        get => CustomPlayerPrefs.GetString(KeyDateStart, NoDate);
        set => CustomPlayerPrefs.SetString(KeyDateStart, value);
    }

    /// <summary>
    /// The day change step, run every frame and by the shop and home screen before they read the flags: on a
    /// new day the reset flags follow <see cref="IsResetSale"/>, then the sale's Tuesday is stored.
    /// </summary>
    public void Config()
    {
        date = Today;
        if (date == date_Start) return;
        date_Start = date;
        IsResetGUI = IsResetCoinPack = IsResetSale();
        SetDateStart();
    }

    /// <summary>A new sale begins: not a sale day, or a sale day of another week than the stored Tuesday's.</summary>
    public bool IsResetSale()
    {
        var today = Today;
        if (!IsSaleDay(today)) return true;
        var start = StoredTuesday();
        return today != start && today != start.AddDays(1);
    }

    private DateTime StoredTuesday()
    {
        var text = DateStart;
        var parts = text.Split('/');
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int d)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int y)
            && y >= 1 && y <= 9999 && m >= 1 && m <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m))
            return new DateTime(y, m, d);
        if (text != NoDate) Log.Warning($"midweek sale: stored start '{text}' is not a date; read as {NoDate}");
        return new DateTime(1, 1, 1);
    }

    /// <summary>On a sale day: stores the sale's Tuesday (today, or yesterday on a Wednesday).</summary>
    public void SetDateStart()
    {
        var today = Today;
        if (!IsSaleDay(today)) return;
        var tuesday = today.DayOfWeek == DayOfWeek.Wednesday ? today.AddDays(-1) : today;
        DateStart = tuesday.Day.ToString(CultureInfo.InvariantCulture) + "/" + tuesday.Month.ToString(CultureInfo.InvariantCulture)
            + "/" + tuesday.Year.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public MidweekSaleController? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>A coin pack row of the home shop: during the midweek sale its first purchase pays double.</summary>
public sealed class MidweekSaleCoinPack : Component
{
    public const string KeyAllowX2 = "IsAllowX2_MidweekSaleCoinPack_";

    public Node? objCoinSale, objCoinNormal;
    public Text? txtCoinSale, txtCoinNormal, txtCoinNormalInSale;
    public Image? imgX2;
    public IAP_Product iapProduct = IAP_Product.tsrl_coinpack1;

    /// <summary>This row shows the doubled offer.</summary>
    public bool isSale;

    public IAP_Product IapProduct => iapProduct;

    /// <summary>The pack may still pay double in the current sale (saved, 1 by default).</summary>
    public bool IsAllowX2
    {
        get => CustomPlayerPrefs.GetInt(KeyAllowX2 + iapProduct, 1) == 1;
        set => CustomPlayerPrefs.SetInt(KeyAllowX2 + iapProduct, value ? 1 : 0);
    }

    public void SetAllowX2(bool allow) => IsAllowX2 = allow;

    public void Config(bool sale)
    {
        isSale = sale && IsAllowX2;
        int coins = InAppProductData.GetProduct(iapProduct)?.coinAdd ?? 0;
        var text = coins.ToString(CultureInfo.InvariantCulture);
        if (txtCoinNormal != null) txtCoinNormal.text = text;
        if (txtCoinNormalInSale != null) txtCoinNormalInSale.text = text;
        if (txtCoinSale != null) txtCoinSale.text = (2L * coins).ToString(CultureInfo.InvariantCulture);
        SetObjPrice();
    }

    public void SetObjPrice()
    {
        objCoinSale?.SetActive(isSale);
        objCoinNormal?.SetActive(!isSale);
        imgX2?.Node.SetActive(isSale && IsAllowX2);
    }

    public void OnClickBuy()
    {
        var controller = MidweekSaleController.instance;
        if (LiveObject.IsLive(controller)) controller!.CurrentPackInPurchase = this;
        Nx_Interface.OnBoughtCoinPackX2 += OnBoughtCoinPack;
        DadorudIdavud.Instance?.OnVibrationButton();
        Nx_Interface.current?.GrantPack(iapProduct);
    }

    /// <summary>Raised by the grant just before it doubles the coins: the doubling is used up for this sale.</summary>
    public void OnBoughtCoinPack()
    {
        if (IsAllowX2 && isSale) Nx_Tracking.LogBuyMidweekSale(iapProduct);
        var controller = MidweekSaleController.instance;
        if (LiveObject.IsLive(controller)) controller!.CurrentPackInPurchase = null;
        isSale = false;
        IsAllowX2 = false;
        SetObjPrice();
    }
}

/// <summary>The midweek part of the home shop: re-arms the coin packs' doubling once a sale and keeps their look current.</summary>
public sealed class MidweekSaleShop : Component
{
    /// <summary>The coin packs of the shop, smallest first; all of them may pay double in the sale.</summary>
    public static readonly IAP_Product[] CoinPacks =
    [
        IAP_Product.tsrl_coinpack1, IAP_Product.tsrl_coinpack2, IAP_Product.tsrl_coinpack3, IAP_Product.tsrl_coinpack4,
        IAP_Product.tsrl_coinpack5, IAP_Product.tsrl_coinpack6, IAP_Product.tsrl_coinpack7,
    ];

    public MidweekSaleCoinPack[] midweekSaleCoinPacks = [];
    public DateTime date, date_Start;

    public bool isSale => MidweekSaleController.instance?.IsSale == true;

    protected override void OnEnable()
    {
        Config();
        date_Start = HostServices.LocalNow.Date;
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(0.5f);
            date = HostServices.LocalNow.Date;
            if (date == date_Start) continue;
            date_Start = date;
            Config();
        }
    }

    public void Config()
    {
        var controller = MidweekSaleController.instance;
        bool sale = false;
        if (LiveObject.IsLive(controller))
        {
            // The clock handles today's change first, even when this frame's routines run before its update.
            controller!.Config();
            if (controller.IsResetCoinPack)
            {
                foreach (var pack in midweekSaleCoinPacks) pack?.SetAllowX2(true);
                controller.IsResetCoinPack = false;
            }
            sale = controller.IsSale;
        }
        foreach (var pack in midweekSaleCoinPacks) pack?.Config(sale);
    }
}

/// <summary>
/// The midweek part of the home screen: the sale button with the time left while the sale runs, and once a
/// sale (from the remote level on) the sale popup. Both open the shop page at its first coin pack.
/// </summary>
public sealed class MidweekSaleGUI : Component
{
    public const string KeyShowPopup = "IsShowPopupSale_MidweekSaleGUI";

    public ButtonMidweekSale? btnSale;
    public NodeTemplate? prefMidweekSalePU;
    public Toggle? toggleShop;
    public Node? firstCoinPack;

    /// <summary>The shop page's list, scrolled so that the first coin pack sits at its top.</summary>
    public ScrollArea? shopContent;

    public MidweekSalePU? MidweekSalePU;
    public int dayAdd;
    public DateTime date, date_Start;
    public string strTimeLeft = "";
    public TimeSpan timeLeft;

    private static MidweekSaleController? Controller => LiveObject.IsLive(MidweekSaleController.instance) ? MidweekSaleController.instance : null;

    public bool isSale => Controller?.IsSale == true;

    public int levelShow => Firebase_Analytics.current?.levelShowPopupMidweekSale ?? 30;

    public bool IsShowPopupSale
    {
        get => CustomPlayerPrefs.GetInt(KeyShowPopup, 1) == 1;
        set => CustomPlayerPrefs.SetInt(KeyShowPopup, value ? 1 : 0);
    }

    protected override void Start() => ShowPopupSale();

    protected override void OnEnable() => StartCoroutine(Watch());

    private IEnumerator Watch()
    {
        // From the next frame: the home screen is wired by then.
        yield return null;
        while (true)
        {
            if (isSale) SetTimeLeft();
            date = HostServices.LocalNow.Date;
            if (date != date_Start)
            {
                date_Start = date;
                Config();
            }
            yield return new WaitForSecondsRealtime(0.5f);
        }
    }

    /// <summary>A new sale re-arms the popup; it opens once a sale, from the remote level on.</summary>
    public void ShowPopupSale()
    {
        var controller = Controller;
        controller?.Config();
        if (controller != null && controller.IsResetGUI)
        {
            IsShowPopupSale = true;
            controller.IsResetGUI = false;
        }
        var p = DadorudIdavud.Instance;
        if (!isSale || !IsShowPopupSale || p == null || p.TopPassedLevel + 2 < levelShow) return;
        IsShowPopupSale = false;
        var gui = BubblesGuiController.Instance;
        if (gui != null) gui.ShowInTurn("midweek sale", OpenPopupSale);
        else OpenPopupSale();
    }

    private void OpenPopupSale()
    {
        if (!IsAlive) return;
        if (!LiveObject.IsLive(MidweekSalePU))
        {
            MidweekSalePU = BubblesGuiController.Instance?.ShowPopUp(prefMidweekSalePU) as MidweekSalePU;
            if (MidweekSalePU == null) return;
            MidweekSalePU.Node.SetAsFirstSibling();
        }
        MidweekSalePU!.onOpenShop = OnClickPopup;
        MidweekSalePU.Node.SetActive(true);
        if (isSale) SetTimeLeft();
    }

    public void Config()
    {
        if (isSale)
        {
            btnSale?.Config(OnClickBtnSale);
            btnSale?.Node.SetActive(true);
            return;
        }
        btnSale?.Node.SetActive(false);
        if (LiveObject.IsLive(MidweekSalePU)) MidweekSalePU!.Node.SetActive(false);
    }

    /// <summary>The time to the end of Wednesday, "hours:minutes:seconds" (minutes and seconds of two digits).</summary>
    public void SetTimeLeft()
    {
        var now = HostServices.LocalNow;
        dayAdd = now.DayOfWeek == DayOfWeek.Tuesday ? 2 : 1;
        timeLeft = now.Date.AddDays(dayAdd) - now;
        strTimeLeft = TimeSpanExtensions.HoursMinutesSeconds(timeLeft);
        if (LiveObject.IsLive(MidweekSalePU) && MidweekSalePU!.txtTimeLeft != null) MidweekSalePU.txtTimeLeft.text = "Only " + strTimeLeft + " left!";
        btnSale?.SetTimeLeft(strTimeLeft);
    }

    public void OnClickBtnSale() => OnClickOpenShop();

    public void OnClickPopup()
    {
        if (LiveObject.IsLive(MidweekSalePU)) MidweekSalePU!.Node.SetActive(false);
        OnClickOpenShop();
    }

    /// <summary>Switches the home screen to the shop page, its list scrolled to the first coin pack.</summary>
    public void OnClickOpenShop()
    {
        if (toggleShop != null) toggleShop.isOn = true;
        if (shopContent != null && firstCoinPack != null) shopContent.ContentPosition = shopContent.PositionOf(firstCoinPack);
    }
}

/// <summary>The midweek sale popup: double coins on the shop's packs, with the time left.</summary>
public sealed class MidweekSalePU : PopUpsController
{
    public Text? txtTimeLeft;
    public Action? onOpenShop;

    public void OnClickBuy()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        onOpenShop?.Invoke();
    }

    public void OnClickNo()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        Node.SetActive(false);
    }

    public void Config(Action action)
    {
        onOpenShop = action;
        Node.SetActive(true);
    }

    public void SetTimeLeft(string text)
    {
        if (txtTimeLeft != null) txtTimeLeft.text = "Only " + text + " left!";
    }

    public static readonly NodeTemplate Template = new("MidweekSalePU", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<MidweekSalePU>(parent, "MidweekSalePU", new Vector2(600, 640), out var panel);
        WindowLook.Title(panel, "Midweek Sale");
        ShopTemplates.Showcase(panel.Node, new Vector2(0.5f, 0.34f), ShopArt.CoinPile(6), 190f);
        var x2 = ShopTemplates.Icon(panel.Node, "X2", ShopArt.BurstX2, new Vector2(0.5f, 0.34f), new Vector2(110, -70), 110f);
        WindowLook.Label(x2.Node, "Label", "x2", new Vector2(0.5f, 0.5f), new Vector2(100, 60), 44f, onLight: false).wrap = false;
        WindowLook.Label(panel.Node, "Message", "Every coin pack pays double once!", new Vector2(0.5f, 0.58f), new Vector2(520, 60), 32f);
        w.txtTimeLeft = WindowLook.Label(panel.Node, "TimeLeft", "", new Vector2(0.5f, 0.68f), new Vector2(520, 50), 30f);
        w.txtTimeLeft.color = Color.FromHex(Palette.Red);
        WindowLook.Button(panel.Node, "Buy", "Go to shop", new Vector2(0.5f, 0.85f), new Vector2(320, 96)).onClick += w.OnClickBuy;
        WindowLook.CloseButton(panel).onClick += w.OnClickNo;
        return w.Node;
    }
}

/// <summary>The home screen's sale button: the time left, and a tap that opens the shop.</summary>
public sealed class ButtonMidweekSale : Component
{
    public Text? txtTime;
    public Action? onOpenShop;

    public void OnClickBuy()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        onOpenShop?.Invoke();
    }

    public void SetTimeLeft(string text)
    {
        if (txtTime != null) txtTime.text = text;
    }

    public void Config(Action action) => onOpenShop = action;
}

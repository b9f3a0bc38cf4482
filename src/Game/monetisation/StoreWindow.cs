using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The store of this build, which has none: with store "free" it offers a pack for nothing (Get grants it,
/// Cancel grants nothing); with store "off" it says the pack is not available. One copy, kept across scenes,
/// above the windows and the result popup.
/// </summary>
public sealed class StoreWindow : UIUnit<UnitResult?>
{
    public const string TemplatePath = "Game/GUI/StoreWindow";
    public const int SortingOrder = 165;
    public const string FreeText = "This version has no store: this pack is free.";
    public const string NotAvailableText = "Not available in this version.";

    public static readonly ResourcePrefab<StoreWindow> Prefab = new(TemplatePath);

    public RectTransform? panel;
    public Text? txtTitle;
    public Text? txtMessage;
    public Button? btnGet;
    public Button? btnCancel;
    public Button? btnOk;

    private Action? _get;
    private Action? _cancel;
    private bool _closing;
    private bool _resting;
    private AdBoxClearance? _clearance;

    static StoreWindow()
    {
        if (!NodeTemplates.Contains(TemplatePath)) NodeTemplates.Register(TemplatePath, Build);
    }

    /// <summary>Open and not yet closing.</summary>
    public bool IsShowing => Node.ActiveSelf && !_closing;

    /// <summary>Offers the pack; false when a store window is already open (nothing happens then).</summary>
    public static bool ShowOffer(IAPConfig row, Action get, Action cancel)
    {
        var w = Prefab.Instance;
        if (w == null) return false;
        if (w.IsShowing)
        {
            Log.Info($"store window: already open; {row.idProduct} not offered");
            return false;
        }
        w.Open(row.nameProduct, FreeText, offer: true);
        w._get = get;
        w._cancel = cancel;
        return true;
    }

    /// <summary>Says the pack is not available (store "off").</summary>
    public static void ShowNotAvailable(IAPConfig row)
    {
        var w = Prefab.Instance;
        if (w == null || w.IsShowing) return;
        w.Open(row.nameProduct, NotAvailableText, offer: false);
    }

    private void Open(string title, string message, bool offer)
    {
        _get = _cancel = null;
        _closing = false;
        if (txtTitle != null) txtTitle.text = title;
        if (txtMessage != null) txtMessage.text = message;
        btnGet?.Node.SetActive(offer);
        btnCancel?.Node.SetActive(offer);
        btnOk?.Node.SetActive(!offer);
        Show();
        if (canvas != null) canvas.sortingOrder = SortingOrder;
        _resting = false;
        // Over a window that carries an ad box, the store window opens clear of it too.
        float scale = _clearance?.Fit() ?? 1f;
        if (panel != null) UnitLook.GrowIn(panel.Node, scale, () => _resting = !_closing);
        PopUpsController.Sound?.SoundPlayOpenWindow(0f);
    }

    public void Show() => base.Show(null, null);

    public void _OnClickGet() => Close(ref _get);

    public void _OnClickCancel() => Close(ref _cancel);

    public void _OnClickOk()
    {
        Action? none = null;
        Close(ref none);
    }

    /// <summary>Closes once; the chosen answer runs once, the other never.</summary>
    private void Close(ref Action? answer)
    {
        if (_closing || !Node.ActiveSelf) return;
        _closing = true;
        _resting = false;
        var run = answer;
        _get = _cancel = null;
        DadorudIdavud.Instance?.OnVibrationButton();
        if (panel != null) UnitLook.ShrinkOut(panel.Node, () => Hided(null));
        else Hided(null);
        if (run == null) return;
        try { run(); }
        catch (Exception e) { Log.Exception(e, "store window answer"); }
    }

    private static Node Build(Node? parent)
    {
        var w = UnitLook.Root<StoreWindow>(parent, "StoreWindow", SortingOrder, out var root);
        var panel = WindowLook.Panel(root, new Vector2(0.5f, 0.5f), new Vector2(600, 460));
        w.panel = panel;
        w._clearance = root.AddComponent<AdBoxClearance>();
        w._clearance.panel = panel;
        w._clearance.atRest = () => w._resting;
        w.txtTitle = WindowLook.Title(panel, "");
        w.txtTitle.fontSize = 42f;
        w.txtMessage = WindowLook.Label(panel.Node, "Message", "", new Vector2(0.5f, 0.42f), new Vector2(520, 150), 36f);
        w.btnGet = WindowLook.Button(panel.Node, "Get", "Get", new Vector2(0.3f, 0.8f), new Vector2(220, 90));
        w.btnCancel = WindowLook.Button(panel.Node, "Cancel", "Cancel", new Vector2(0.7f, 0.8f), new Vector2(220, 90), WindowLook.Pill.Red);
        w.btnOk = WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.8f), new Vector2(220, 90));
        w.btnGet.onClick += w._OnClickGet;
        w.btnCancel.onClick += w._OnClickCancel;
        w.btnOk.onClick += w._OnClickOk;
        return root;
    }
}

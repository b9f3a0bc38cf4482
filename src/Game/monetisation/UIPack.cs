using Vantor;

/// <summary>The pack offer (a plain stand-in until the shops exist): the offered pack's name and Close.</summary>
public sealed class UIPack : PopupPlaceholder
{
    public static UIPack? instance;

    public static readonly NodeTemplate Template = new("UIPackPrefab", Build);

    public IAP_Product iapProduct = IAP_Product.None;
    public Text? txtDes;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    /// <summary>Stores the pack and shows its name.</summary>
    public void OnShow(IAP_Product pack)
    {
        iapProduct = pack;
        if (title != null) title.text = PackName(pack);
    }

    public static string PackName(IAP_Product pack) => pack switch
    {
        IAP_Product.tsrl_bubbpack => "Bubble pack",
        IAP_Product.tsrl_specialpack => "Special pack",
        IAP_Product.tsrl_enchantpack => "Enchanting pack",
        IAP_Product.tsrl_greatpack => "Great pack",
        IAP_Product.tsrl_superpack => "Super pack",
        _ => "Pack",
    };

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<UIPack>(parent, "UIPackPrefab", new Vector2(560, 420), out var panel);
        w.title = WindowLook.Title(panel, "Pack");
        w.txtDes = WindowLook.Label(panel.Node, "Message", "The shop is not available yet.", new Vector2(0.5f, 0.45f), new Vector2(480, 120), 36f);
        WindowLook.Button(panel.Node, "Close", "Close", new Vector2(0.5f, 0.8f), new Vector2(240, 90)).onClick += w._OnClickClose;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }
}

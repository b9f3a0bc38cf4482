using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// A row of the level editor: a label, minus and plus buttons, an input field, a toggle and an icon. After
/// every click, edit or toggle the field shows what the editor's model holds (its refresh function).
/// </summary>
public sealed class IncDecInputPanel : Component
{
    public Button? incButton, decButton;
    public InputField? inputField;
    public Text? textField;
    public Image? image;
    public Toggle? toggle;

    /// <summary>The row as the editor builds it: label, minus, field, plus, toggle and icon in a line.</summary>
    public static readonly NodeTemplate DefaultTemplate = new("IncDecInputPanel", BuildRow);

    public static IncDecInputPanel? Create(RectTransform? parent, NodeTemplate? template, string text, string inputFielText,
        bool toggleOn, Action? incDelegate, Action? decDelegate, Action<string>? inputChangedDelegate,
        Action<bool>? toogleChange, Func<string>? refreshDelegate, string? sprite)
    {
        if (template == null || parent == null) return null;
        var panel = template.Instantiate(parent.Node).GetComponent<IncDecInputPanel>();
        if (panel == null) return null;
        void Refresh()
        {
            if (refreshDelegate != null) panel.inputField?.SetTextWithoutNotify(refreshDelegate());
        }

        if (panel.textField != null) panel.textField.text = text;
        if (panel.inputField != null)
        {
            panel.inputField.SetTextWithoutNotify(inputFielText);
            if (inputChangedDelegate != null) panel.inputField.onValueChanged += inputChangedDelegate;
            panel.inputField.onValueChanged += _ => Refresh();
        }
        Bind(panel.incButton, incDelegate, Refresh);
        Bind(panel.decButton, decDelegate, Refresh);
        if (panel.image != null)
        {
            panel.image.enabled = sprite != null;
            panel.image.spriteName = sprite;
        }
        if (panel.toggle != null)
        {
            panel.toggle.SetIsOnWithoutNotify(toggleOn);
            if (toogleChange != null)
            {
                panel.toggle.RemoveAllListeners();
                panel.toggle.onValueChanged += toogleChange;
                panel.toggle.onValueChanged += _ => Refresh();
            }
            else panel.toggle.Node.SetActive(false);
        }
        return panel;
    }

    public static IncDecInputPanel? Create(RectTransform? parent, NodeTemplate? template, string text, string inputFielText,
        Action? incDelegate, Action? decDelegate, Action<string>? inputChangedDelegate, Func<string>? refreshDelegate, string? sprite) =>
        Create(parent, template, text, inputFielText, false, incDelegate, decDelegate, inputChangedDelegate, null, refreshDelegate, sprite);

    public static IncDecInputPanel? Create(RectTransform? parent, NodeTemplate? template, string text, string inputFielText,
        Action<string>? inputChangedDelegate, Func<string>? refreshDelegate, string? sprite) =>
        Create(parent, template, text, inputFielText, false, null, null, inputChangedDelegate, null, refreshDelegate, sprite);

    private static void Bind(Button? button, Action? click, Action refresh)
    {
        if (button == null) return;
        if (click == null)
        {
            button.Node.SetActive(false);
            return;
        }
        button.RemoveAllListeners();
        button.onClick += click;
        button.onClick += refresh;
    }

    private static Node BuildRow(Node? parent)
    {
        var row = new Node("IncDecInputPanel", parent);
        row.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 70);
        var panel = row.AddComponent<IncDecInputPanel>();
        panel.textField = Part(row, "Label", 0.2f).AddComponent<Text>();
        panel.decButton = Part(row, "Dec", 0.42f).AddComponent<Button>();
        var field = Part(row, "Input", 0.58f);
        field.AddComponent<Image>();
        panel.inputField = field.AddComponent<InputField>();
        panel.inputField.textComponent = Part(field, "Text", 0.5f).AddComponent<Text>();
        panel.incButton = Part(row, "Inc", 0.74f).AddComponent<Button>();
        panel.toggle = Part(row, "Toggle", 0.86f).AddComponent<Toggle>();
        panel.image = Part(row, "Icon", 0.96f).AddComponent<Image>();
        return row;
    }

    private static Node Part(Node parent, string name, float x)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(80, 60));
        return n;
    }
}

/// <summary>The level editor's scroll panel; only its ghost-mode event is kept.</summary>
public sealed class ScrollPanelController : Component
{
    /// <summary>Raised with the ghost toggle's state.</summary>
    public static event Action<bool>? IsToggleChanged { add => S.IsToggleChanged += value; remove => S.IsToggleChanged -= value; }

    public static void RaiseToggleChanged(bool ghost) => S.IsToggleChanged?.Invoke(ghost);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action<bool>? IsToggleChanged;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>
/// The level editor's brush panel: its images dim to grey while ghost mode is off and light up while it is
/// on; it makes its scroll panel from a template.
/// </summary>
public sealed class PanelContainerController : Component
{
    public static readonly Color GhostOn = new(1f, 1f, 1f, 1f), GhostOff = new(0.7f, 0.7f, 0.7f, 1f);

    public Button? OpenCloseButton, BrushSelectButton;
    public Image? selector, brushImage;
    public Text? BrushName, capital;
    public List<Node> gridObjects = new();
    public RectTransform? scrollPanelParent;
    public List<string> lstSprWood = new();
    public Image? imgWood;
    public bool IsMainBrushs;
    public NodeTemplate? ScrollPanelPrefab;
    public List<Image> lstImgItem = new();
    public ScrollPanelController? ScrollPanel;
    public bool adjustWidth;

    protected override void Start()
    {
        if (adjustWidth && Node.Parent?.GetComponent<RectTransform>() is { } parentRect && GetComponent<RectTransform>() is { } own)
            own.sizeDelta = new Vector2(parentRect.Size.X, own.sizeDelta.Y);
        HookUntilDestroyed(() => ScrollPanelController.IsToggleChanged += OnGhostToggle, () => ScrollPanelController.IsToggleChanged -= OnGhostToggle);
    }

    private void OnGhostToggle(bool ghost)
    {
        if (!IsMainBrushs || lstImgItem.Count == 0 || scrollPanelParent == null || scrollPanelParent.Node.ChildCount == 0) return;
        foreach (var img in lstImgItem)
            if (img is { IsAlive: true }) img.color = ghost ? GhostOn : GhostOff;
    }

    /// <summary>Adds the button's image to the images ghost mode tints.</summary>
    public void AddGhostImage(Button? button)
    {
        if (button?.GetComponent<Image>() is { } img) lstImgItem.Add(img);
    }

    /// <summary>Replaces the scroll panel with a new one under its parent; none without a template or a parent.</summary>
    public ScrollPanelController? InstantiateScrollPanel()
    {
        if (ScrollPanelPrefab == null || scrollPanelParent == null) return null;
        if (ScrollPanel is { IsAlive: true } old) Node.DestroyImmediate(old.Node);
        var node = ScrollPanelPrefab.Instantiate(scrollPanelParent.Node);
        ScrollPanel = node.GetComponent<ScrollPanelController>() ?? node.AddComponent<ScrollPanelController>();
        return ScrollPanel;
    }
}

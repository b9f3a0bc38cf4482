using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>
/// The window templates of the map and level scenes. A popup whose window is not built yet opens a
/// placeholder (its name, "Not available yet", Close). The game's code sets every popup's template (see
/// <see cref="AssignEach"/>).
/// </summary>
public static class WindowTemplates
{
    public const string NotAvailable = "Not available yet";

    public static readonly NodeTemplate MessageBox = new("MessageWindow", BuildMessageBox);
    public static readonly NodeTemplate TimeLeft = new("TimeLeftMessage", BuildTimeLeft);
    public static readonly NodeTemplate Loading = new("LoadingWindow", BuildLoading);
    public static readonly NodeTemplate ShowGift = new("PopupShowGift", PopupShowGift.Build);

    private static readonly Dictionary<string, NodeTemplate> Placeholders = new(StringComparer.Ordinal);

    // The game's templates of every popup, handed in once when the game's code loads.
    private static Action<BubblesGuiController>? _assignAll;

    /// <summary>Every dispatcher gets its templates from assign (the game's, handed in as its code loads).</summary>
    public static void AssignEach(Action<BubblesGuiController> assign) => _assignAll = assign;

    /// <summary>Sets every template of the dispatcher.</summary>
    public static void Assign(BubblesGuiController g) => _assignAll?.Invoke(g);

    /// <summary>True for a placeholder window (of a popup that is not built yet).</summary>
    public static bool IsPlaceholder(NodeTemplate? template)
    {
        if (template == null) return false;
        lock (Placeholders) return Placeholders.TryGetValue(template.name, out var t) && ReferenceEquals(t, template);
    }

    /// <summary>The placeholder window of a popup that is not built yet (one template per name).</summary>
    public static NodeTemplate Placeholder(string name)
    {
        lock (Placeholders)
        {
            if (!Placeholders.TryGetValue(name, out var t))
                Placeholders[name] = t = new NodeTemplate(name, parent => BuildPlaceholder(parent, name));
            return t;
        }
    }

    private static Node BuildPlaceholder(Node? parent, string name)
    {
        var window = WindowLook.Frame<PopupPlaceholder>(parent, name, new Vector2(560, 420), out var panel);
        window.title = WindowLook.Title(panel, name);
        window.title.fontSize = 34f;
        WindowLook.Label(panel.Node, "Message", NotAvailable, new Vector2(0.5f, 0.45f), new Vector2(480, 100), 38f);
        var close = WindowLook.Button(panel.Node, "Close", "Close", new Vector2(0.5f, 0.78f), new Vector2(240, 90));
        close.onClick += window._OnClickClose;
        WindowLook.CloseButton(panel).onClick += window._OnClickClose;
        return window.Node;
    }

    private static Node BuildMessageBox(Node? parent)
    {
        var box = WindowLook.Frame<WarningMessController>(parent, "MessageWindow", new Vector2(600, 520), out var panel);
        box.caption = WindowLook.Title(panel, "");
        box.message = WindowLook.Label(panel.Node, "Message", "", new Vector2(0.5f, 0.45f), new Vector2(520, 200), 34f);
        box.yesButton = WindowLook.Button(panel.Node, "Yes", "Yes", new Vector2(0.3f, 0.8f), new Vector2(220, 90));
        box.noButton = WindowLook.Button(panel.Node, "No", "No", new Vector2(0.7f, 0.8f), new Vector2(220, 90), WindowLook.Pill.Red);
        box.cancelButton = WindowLook.CloseButton(panel);
        box.BindButtons();
        return box.Node;
    }

    /// <summary>The loading window: the calm background over everything, a title and the bar.</summary>
    private static Node BuildLoading(Node? parent)
    {
        var root = new Node("LoadingWindow", parent);
        root.AddComponent<RectTransform>().Stretch();
        var window = root.AddComponent<PopUpsController>();
        var fader = root.AddComponent<GuiFader_v2>();
        var bg = new Node("Background", root).AddComponent<RectTransform>().Stretch();
        bg.Node.AddComponent<Image>().spriteName = CommonArt.Background;
        bg.Node.AddComponent<PointerSink>();
        var content = new Node("Content", root).AddComponent<RectTransform>().Stretch();
        window.canvasGroup = content.Node.AddComponent<CanvasGroup>();
        WindowLook.Label(content.Node, "Title", "Loading...", new Vector2(0.5f, 0.42f), new Vector2(600, 100), 64f, onLight: false);
        var fill = WindowLook.Bar(content.Node, new Vector2(0.5f, 0.52f), new Vector2(480, 48));
        fill.Node.Parent!.AddComponent<SimpleSlider>().fillImage = fill;
        fader.backGround = bg;
        fader.guiPanel = content;
        fader.winOptions = new WindowOpions();
        return root;
    }

    /// <summary>A short note over the board: no dim, and it takes no pointer.</summary>
    private static Node BuildTimeLeft(Node? parent)
    {
        var box = WindowLook.Frame<WarningMessController>(parent, "TimeLeftMessage", new Vector2(520, 240), out var panel, dim: false);
        box.caption = WindowLook.Title(panel, "");
        box.message = WindowLook.Label(panel.Node, "Message", "", new Vector2(0.5f, 0.68f), new Vector2(460, 90), 40f);
        foreach (var g in panel.Node.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        return box.Node;
    }
}

/// <summary>The window of a popup that is not built yet: its name, "Not available yet" and Close.</summary>
public class PopupPlaceholder : PopUpsController
{
    public Text? title;

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }
}

using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>
/// Builds windows in the house style: a dim over the screen that takes the pointer, a rounded panel that
/// grows in from its centre, a title band, a round close button, pill buttons and outlined text.
/// </summary>
public static class WindowLook
{
    public enum Pill { Green, Blue, Red }

    /// <summary>Time of the window's grow-in and shrink-out.</summary>
    public const float TransitionTime = 0.2f;

    /// <summary>
    /// A window root stretched over its parent with its dim, and a centred panel of the given size carrying
    /// the window's canvas group. The window component is added to the root before the panel is made.
    /// </summary>
    public static T Frame<T>(Node? parent, string name, Vector2 panelSize, out RectTransform panel, bool dim = true)
        where T : PopUpsController, new()
    {
        var root = new Node(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var window = root.AddComponent<T>();
        var fader = root.AddComponent<GuiFader_v2>();

        Image? dimImage = dim ? UiTree.Dim(root) : null;
        panel = Panel(root, new Vector2(0.5f, 0.5f), panelSize);
        window.canvasGroup = panel.Node.AddComponent<CanvasGroup>();

        fader.guiPanel = panel;
        fader.backGround = dimImage?.rectTransform;
        fader.winOptions = new WindowOpions
        {
            inAnim = WinAnimType.Scale,
            outAnim = WinAnimType.Scale,
            inScaleAnim = new ScaleAnim { scaleType = ScaleType.CenterXY, time = TransitionTime },
            outScaleAnim = new ScaleAnim { scaleType = ScaleType.CenterXY, time = TransitionTime },
            inEase = EaseAnim.EaseOutBack,
            outEase = EaseAnim.EaseInBack,
        };
        if (dimImage != null)
        {
            var follow = dimImage.Node.AddComponent<DimFollowsPanel>();
            follow.panel = panel;
            follow.fullAlpha = dimImage.color.a;
            dimImage.color = dimImage.color.WithAlpha(0f);
        }
        return window;
    }

    /// <summary>A rounded panel of the given size centred at an anchor of the parent.</summary>
    public static RectTransform Panel(Node parent, Vector2 anchor, Vector2 size, string name = "Panel")
    {
        var panel = new Node(name, parent).AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var image = panel.Node.AddComponent<Image>();
        image.spriteName = WindowArt.Panel;
        image.SliceBorder = WindowArt.PanelBorder;
        return panel;
    }

    /// <summary>The title band across the top of a panel, with its text.</summary>
    public static Text Title(RectTransform panel, string title)
    {
        float width = panel.sizeDelta.X - 60f;
        var band = new Node("TitleBand", panel.Node).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(width, 96), new Vector2(0.5f, 0.5f));
        var img = band.Node.AddComponent<Image>();
        img.spriteName = WindowArt.Band;
        img.SliceBorder = WindowArt.BandBorder;
        img.raycastTarget = false;
        return Label(band.Node, "Title", title, new Vector2(0.5f, 0.46f), new Vector2(width - 40f, 80), 46f, onLight: false);
    }

    /// <summary>The bold font's glyphs average this part of the font size across (capitals and digits included).</summary>
    public const float GlyphWidth = 0.62f;

    /// <summary>The font size, at most <paramref name="size"/>, at which one line of text keeps to the width.</summary>
    public static float FitSize(string text, float width, float size) =>
        Math.Min(size, MathF.Floor(width / (GlyphWidth * Math.Max(1, text.Length))));

    /// <summary>Text centred at an anchor of the parent: dark on the light panel, or white with a dark outline.</summary>
    public static Text Label(Node parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize, bool onLight = true)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var t = node.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.wrap = true;
        if (onLight) t.color = WindowArt.BodyText;
        else t.outline = CommonArt.TextOutline;
        return t;
    }

    /// <summary>A pill button with its label, centred at an anchor of the parent.</summary>
    public static Button Button(Node parent, string name, string label, Vector2 anchor, Vector2 size, Pill colour = Pill.Green)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        node.AddComponent<Image>().spriteName = colour switch
        {
            Pill.Blue => WindowArt.PillBlue,
            Pill.Red => WindowArt.PillRed,
            _ => CommonArt.ButtonPill,
        };
        var button = node.AddComponent<Button>();
        var text = Label(node, "Label", label, new Vector2(0.5f, 0.44f), size - new Vector2(24, 20), Math.Min(40f, size.Y * 0.42f), onLight: false);
        text.wrap = false;
        return button;
    }

    /// <summary>The round close button over the panel's top-right corner (made under a node stretched over the panel when given).</summary>
    public static Button CloseButton(RectTransform panel, Node? under = null)
    {
        var node = new Node("CloseButton", under ?? panel.Node);
        node.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-18, 18), new Vector2(84, 84));
        node.AddComponent<Image>().spriteName = WindowArt.Close;
        return node.AddComponent<Button>();
    }

    /// <summary>The round gear button that opens the settings window.</summary>
    public static Button GearButton(Node parent, Vector2 anchor, Vector2 position, float size = 88f)
    {
        var node = new Node("SettingsButton", parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size, size));
        node.AddComponent<Image>().spriteName = WindowArt.Gear;
        var button = node.AddComponent<Button>();
        button.onClick += () =>
        {
            DadorudIdavud.Instance?.OnVibrationButton();
            BubblesGuiController.Instance?.ShowSettings();
        };
        return button;
    }

    /// <summary>A picture at a point of the parent (0..1) with an offset; it takes no pointer.</summary>
    public static Image Picture(Node parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A fill bar (its track and the empty fill inside it, "Fill") at an anchor with an offset; gives the fill.</summary>
    public static Image Bar(Node parent, Vector2 anchor, Vector2 size, string name = "Bar", Vector2 position = default, string fillSprite = CommonArt.BarFill)
    {
        var track = new Node(name, parent).AddComponent<RectTransform>().Place(anchor, position, size);
        var trackImage = track.Node.AddComponent<Image>();
        trackImage.spriteName = CommonArt.BarTrack;
        trackImage.raycastTarget = false;
        var fill = new Node("Fill", track.Node).AddComponent<RectTransform>().Stretch().Node.AddComponent<Image>();
        fill.spriteName = fillSprite;
        fill.filled = true;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A sunken cell on a panel, for icons and values.</summary>
    public static Image Cell(Node parent, string name, Vector2 anchor, Vector2 size)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var img = node.AddComponent<Image>();
        img.spriteName = WindowArt.Frame;
        img.SliceBorder = WindowArt.FrameBorder;
        img.raycastTarget = false;
        return img;
    }
}

/// <summary>The dim behind a window darkens as its panel grows in and lightens as it shrinks away.</summary>
public sealed class DimFollowsPanel : Component
{
    public RectTransform? panel;
    public float fullAlpha = 0.6f;

    private Image? _image;
    private AdBoxClearance? _clearance;

    protected override void Update()
    {
        _image ??= GetComponent<Image>();
        if (_image == null || panel is not { IsAlive: true }) return;
        var s = panel.Node.LocalScale;
        // A panel made smaller to clear the ad boxes rests below its own size: the dim is full there.
        _clearance ??= panel.Node.GetComponentInParent<AdBoxClearance>();
        float rest = _clearance is { IsAlive: true, RestScale: > 0f } c ? c.RestScale : 1f;
        float k = Math.Clamp(MathF.Min(s.X, s.Y) / rest, 0f, 1f);
        if (!panel.Node.ActiveInHierarchy) k = 0f;
        _image.color = _image.color.WithAlpha(fullAlpha * k);
    }
}

using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Play;

namespace Tessaril.Game.Core;

/// <summary>
/// The developer objects of the map and the level scene, made only in a --developer run: the hidden tap
/// target with the developer panel, and in a level the Win and Lose buttons, the video-mode widgets and the
/// P pause. A normal run makes none of them.
/// </summary>
public static class DeveloperTools
{
    /// <summary>Names of the developer objects, so a test can look for them.</summary>
    public const string TapTarget = "HackTap", Panel = "UIHack", CanvasName = "DeveloperCanvas", Widgets = "DeveloperWidgets", WinButton = "WinHack",
        LoseButton = "LoseHack", PauserName = "Pauser", TestName = "Test";

    /// <summary>On the map: taps on the star count at the top bar's right end open the panel (the coins' plus stays free).</summary>
    public static void AddToMap(Host host, Node canvas)
    {
        if (!host.Developer) return;
        var strip = new Node("TopStrip", canvas);
        strip.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(664, 70), new Vector2(100, 100));
        AddTapTarget(strip, UIHack.Build(PanelCanvas(), null), null);
    }

    /// <summary>In a level: taps on the header's level number open the panel; the manager gets its Win and Lose buttons.</summary>
    public static void AddToLevel(Host host, Node canvas, Node header, UImanagerSceneBubble manager, IEnumerable<Node> videoHidden, float lift = 0f)
    {
        if (!host.Developer) return;
        var test = new Node(TestName).AddComponent<Test>();
        test.lsstTransform.AddRange(videoHidden);

        var widgets = new Node(Widgets, canvas);
        widgets.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(90, 890 - lift), new Vector2(160, 140));
        SmallButton(widgets, "VideoHide", "Hide UI", new Vector2(0.5f, 0.25f)).onClick += test.OnclickCloseUIVideo;
        SmallButton(widgets, "VideoShow", "Show UI", new Vector2(0.5f, 0.75f)).onClick += test.OnclickOpenUINotVideo;

        // Low on the left, beside the shooter (lifted with it above a banner), where no aim starts.
        manager.objWinHack = SmallButton(canvas, WinButton, "Win", Vector2.Zero, new Vector2(90, 1030 - lift)).Node;
        manager.objLoseHack = SmallButton(canvas, LoseButton, "Lose", Vector2.Zero, new Vector2(90, 1100 - lift), WindowLook.Pill.Red).Node;
        manager.objWinHack.GetComponent<Button>()!.onClick += manager._OnClickWinGame;
        manager.objLoseHack.GetComponent<Button>()!.onClick += manager._OnClickLose;

        new Node(PauserName).AddComponent<Pauser>();
        AddTapTarget(header, UIHack.Build(PanelCanvas(), widgets), widgets);
    }

    /// <summary>The panel's own canvas, above the windows of the scene's dispatcher and below the loading window.</summary>
    private static Node PanelCanvas()
    {
        var node = new Node(CanvasName);
        node.AddComponent<Canvas>().sortingOrder = 500;
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }

    /// <summary>A see-through button over the target that counts the taps.</summary>
    private static void AddTapTarget(Node target, UIHack panel, Node? widgets)
    {
        var node = new Node(TapTarget, target);
        node.AddComponent<RectTransform>().Stretch();
        node.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var check = node.AddComponent<CheckHack>();
        check.uiHack = panel;
        check.objDebugs = widgets;
        node.AddComponent<Button>().onClick += check.OnClickOpenHack;
    }

    private static Button SmallButton(Node parent, string name, string label, Vector2 anchor, Vector2? position = null,
        WindowLook.Pill colour = WindowLook.Pill.Blue)
    {
        var b = WindowLook.Button(parent, name, label, anchor, new Vector2(150, 60), colour);
        if (position is { } p) b.Node.GetComponent<RectTransform>()!.anchoredPosition = p;
        return b;
    }
}

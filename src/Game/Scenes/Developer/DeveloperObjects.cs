/*
 * Builds the developer controls of the map and the level scene in code. The one shared instance is
 * handed to DeveloperTools as the assembly loads. Both scene methods end in AddTapTarget, which
 * lays an invisible button over a node and ties it to a hidden UIHack panel on its own canvas;
 * CheckHack counts the taps and opens that panel. The level also gets Test's hide and show
 * buttons, Win and Lose buttons that run the caller's actions, and a Pauser.
 */
using System.Runtime.CompilerServices;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Scenes;

/// <summary>The game's developer objects of the map and the level scene (see <see cref="DeveloperTools"/>).</summary>
public sealed class DeveloperObjects : IDeveloperObjects
{
    public static readonly DeveloperObjects Instance = new();

#pragma warning disable CA2255 // a --developer run has them in every scene, the test hosts' too
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnLoad() => DeveloperTools.Use(Instance);

    public void AddToMap(Host host, Node canvas)
    {
        var strip = new Node("TopStrip", canvas);
        strip.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(664, 70), new Vector2(100, 100));
        AddTapTarget(strip, UIHack.Build(PanelCanvas(), null), null);
    }

    public (Node Win, Node Lose) AddToLevel(Host host, Node canvas, Node header, Action win, Action lose, IEnumerable<Node> videoHidden, float lift)
    {
        var test = new Node(DeveloperTools.TestName).AddComponent<Test>();
        // Copied once: a node that joins videoHidden later stays visible in video mode.
        test.lsstTransform.AddRange(videoHidden);

        var widgets = new Node(DeveloperTools.Widgets, canvas);
        widgets.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(90, 890 - lift), new Vector2(160, 140));
        // The anchors put the centres at 35 and 105 of the 140 height, so the 60-high buttons keep
        // a gap of 10.
        SmallButton(widgets, "VideoHide", "Hide UI", new Vector2(0.5f, 0.25f)).onClick += test.OnclickCloseUIVideo;
        SmallButton(widgets, "VideoShow", "Show UI", new Vector2(0.5f, 0.75f)).onClick += test.OnclickOpenUINotVideo;

        // Low on the left, beside the shooter (lifted with it above a banner), where no aim starts.
        var winButton = SmallButton(canvas, DeveloperTools.WinButton, "Win", Vector2.Zero, new Vector2(90, 1030 - lift));
        // Lose stands 70 from Win; a lift of 100 puts them at 1000 and 930.
        var loseButton = SmallButton(canvas, DeveloperTools.LoseButton, "Lose", Vector2.Zero, new Vector2(90, 1100 - lift), WindowLook.Pill.Red);
        winButton.onClick += win;
        loseButton.onClick += lose;

        new Node(DeveloperTools.PauserName).AddComponent<Pauser>();
        // The widgets must exist by now: CheckHack sets their first visibility from the saved
        // switch, and the panel's Apply changes it. Win and Lose hang on the canvas instead, so
        // that switch leaves them alone.
        AddTapTarget(header, UIHack.Build(PanelCanvas(), widgets), widgets);
        return (winButton.Node, loseButton.Node);
    }

    /// <summary>The panel's own canvas, above the windows of the scene's dispatcher and below the loading window.</summary>
    private static Node PanelCanvas()
    {
        var node = new Node(DeveloperTools.CanvasName);
        node.AddComponent<Canvas>().sortingOrder = 500;
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }

    /// <summary>A see-through button over the target that counts the taps.</summary>
    private static void AddTapTarget(Node target, UIHack panel, Node? widgets)
    {
        var node = new Node(DeveloperTools.TapTarget, target);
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
        // Without a position the button stays where its anchor puts it.
        if (position is { } p) b.Node.GetComponent<RectTransform>()!.anchoredPosition = p;
        return b;
    }
}

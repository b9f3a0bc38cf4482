using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>A level that cannot be played: the reason and the way back to the map, never a dead screen.</summary>
public sealed class LevelRefusedWindow : Component
{
    public Text? title;
    public Text? reason;
    public Button? map;

    /// <summary>Opens the map.</summary>
    public Action? LoadMap;

    public bool IsShown => Node.ActiveSelf;

    public void ShowRefused(string why)
    {
        if (title != null) title.text = "Level unavailable";
        if (reason != null) reason.text = why;
        Node.SetActive(true);
    }

    public void OnMap() => LoadMap?.Invoke();

    public static LevelRefusedWindow Build(Node canvas)
    {
        var node = new Node("RefusedWindow", canvas);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 460));
        var image = node.AddComponent<Image>();
        image.spriteName = WindowArt.Panel;
        image.SliceBorder = WindowArt.PanelBorder;
        var w = node.AddComponent<LevelRefusedWindow>();
        w.title = WindowLook.Label(node, "Title", "", new Vector2(0.5f, 0.2f), new Vector2(500, 70), 50f);
        w.reason = WindowLook.Label(node, "Reason", "", new Vector2(0.5f, 0.45f), new Vector2(480, 120), 34f);
        w.map = WindowLook.Button(node, "Map", "Map", new Vector2(0.5f, 0.78f), new Vector2(240, 90));
        w.map.onClick += w.OnMap;
        node.SetActive(false);
        return w;
    }
}

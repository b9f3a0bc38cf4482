using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>The score texts and flying balls of the board's objects.</summary>
public static class BoardEffects
{

    /// <summary>
    /// Floating score text on the scene's main canvas (looked up again in every scene), held over the board,
    /// starting at the world point.
    /// </summary>
    public static void ShowScore(int score, Vector2 at)
    {
        var canvas = FindCanvas();
        var flyer = GUIFlyer.CreateFlyer(canvas, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rt = flyer?.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = OverBoard(canvas!.Host.Camera.WorldToCanvas(at), flyer!.text?.fontSize ?? 0f, canvas.Host.Camera.CanvasPerWorld);
    }

    /// <summary>
    /// Where a score text starts (canvas units): at its place, moved just enough that as it swells and
    /// rises it stays between the header's bar and the moves plate, inside the screen's sides.
    /// </summary>
    public static Vector2 OverBoard(Vector2 at, float fontSize, float canvasPerWorld)
    {
        // The swell's ease overshoots its scale by up to a tenth.
        float half = fontSize * GUIFlyer.SwellScale * 1.1f / 2f;
        float top = HeaderGUIController.BarHeight + half + GUIFlyer.Rise * canvasPerWorld;
        var plate = FooterGUIController.Instance?.imgFooter2;
        float floor = plate is { IsAlive: true } && plate.rectTransform != null ? plate.rectTransform.CanvasRect.Min.Y : ScreenInfo.ReferenceHeight;
        float bottom = Math.Max(top, floor - half);
        float side = 2f * half;
        return new Vector2(Math.Clamp(at.X, side, ScreenInfo.ReferenceWidth - side), Math.Clamp(at.Y, top, bottom));
    }

    /// <summary>The small ball that flies to the bomb button: taken from the pool at (x, y) and given the object's colour.</summary>
    public static void SpawnBallFly(this GridObject o, NodeTemplate? template, float x, float y) =>
        SpawnBallFly(template, new Vector2(x, y), o.id);

    /// <summary>The small ball of a colour, taken from the pool at the world point.</summary>
    public static void SpawnBallFly(NodeTemplate? template, Vector2 at, int colour)
    {
        if (template == null) return;
        // Balls are pooled: one handed back is kept for the next fall.
        Core.ObjectPool.Instance.CreatePool(template, 0);
        var ball = Core.ObjectPoolExtensions.Spawn<EffectBallFly>(template, new Vector3(at, 0f));
        ball?._Init(colour);
    }

    private static Canvas? FindCanvas()
    {
        var scene = HostServices.Running?.Scenes.Active;
        if (L.parentCanvas is { IsAlive: true } && L.parentCanvasScene == scene) return L.parentCanvas;
        L.parentCanvas = null;
        L.parentCanvasScene = scene;
        if (scene == null) return null;
        L.parentCanvas = scene.FindNode("CanvasMain")?.GetComponent<Canvas>() ?? scene.FindObjectOfType<Canvas>();
        return L.parentCanvas;
    }

    /// <summary>This type's part of the level's state.</summary>
    private sealed class LevelFields
    {
        public Canvas? parentCanvas;
        public Scene? parentCanvasScene;
    }

    private static LevelFields L => BoardLevel.Current.Get<LevelFields>();
}

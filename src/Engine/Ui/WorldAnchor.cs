using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>
/// A UI element that stands in the world: its node's world position (world units) is where its rectangle's
/// pivot shows, through the world camera, so it is drawn with its canvas's order (above windows when that
/// canvas is above them) while it moves like a world object. Placed when enabled and at each of its updates
/// (tweens have moved it by then).
/// </summary>
public sealed class WorldAnchor : Component
{
    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    /// <summary>Puts the rectangle where the node's world position shows now.</summary>
    public void Place()
    {
        var rt = Node.GetComponent<RectTransform>();
        var host = FoundHost;
        if (rt == null || host == null) return;
        rt.position = host.Camera.WorldToCanvas(Node.WorldPosition);
    }
}

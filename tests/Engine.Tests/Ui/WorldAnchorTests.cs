/*
 * Checks that a WorldAnchor keeps a UI element at the canvas point where its node's world position
 * is seen. The anchor does its work as frames are stepped, so each comparison follows a StepFrames
 * call.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

public sealed class WorldAnchorTests : TempHostTest
{
    [Fact]
    public void A_ui_element_shows_where_its_world_position_is_seen_as_the_node_or_the_camera_moves()
    {
        var canvas = new Node("Layer");
        canvas.AddComponent<Canvas>().sortingOrder = 900;
        canvas.AddComponent<RectTransform>().Stretch();
        var item = new Node("Item", canvas) { LocalPosition = new Vector2(1f, 2f) };
        var rt = item.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
        item.AddComponent<WorldAnchor>();
        Host.StepFrames(1);
        Assert.Equal(Host.Camera.WorldToCanvas(new Vector2(1f, 2f)), rt.position);
        Assert.Equal(Host.Camera.WorldToCanvas(new Vector2(1f, 2f)), rt.CanvasCenter);
        item.MoveTo(new Vector2(-2f, 0f), 0.5f);
        Host.Camera.Position = new Vector2(0f, 1f);
        Host.StepFrames(40);
        // The expected point is computed after the camera has moved, and the 40 frames must
        // outlast the 0.5 move for the node to have arrived.
        Assert.Equal(Host.Camera.WorldToCanvas(new Vector2(-2f, 0f)), rt.position);
    }
}

/*
 * Checks that a UI element keeps its drawn place and size when it moves between parents with
 * different anchors and scales, and that a wait tied to a component ends with it. The first test
 * compares canvas rectangles before and after each move, since local values have to change for the
 * drawn ones to stay. The second starts a delay on the host, destroys the owner and expects the
 * cancellation.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

public sealed class RectParentingTests : TempHostTest
{
    private static RectTransform Box(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float scale = 1f)
    {
        var rt = new Node(name, parent).AddComponent<RectTransform>().Place(anchor, position, size);
        rt.Node.LocalScale = new Vector2(scale);
        return rt;
    }

    [Fact]
    public void An_element_moved_to_another_parent_stays_where_it_is_drawn_at_the_sibling_index_asked()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var from = Box(canvas, "From", new Vector2(0.25f, 0.25f), new Vector2(10, 20), new Vector2(200, 200), 1.5f);
        var to = Box(canvas, "To", new Vector2(0.5f, 0.75f), new Vector2(-30, 0), new Vector2(600, 300), 0.5f);
        Box(to.Node, "First", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Box(to.Node, "Second", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var item = Box(from.Node, "Item", new Vector2(0.5f, 0.5f), new Vector2(40, -30), new Vector2(100, 100));
        var before = item.CanvasRect;

        item.SetParentKeepingPlace(to.Node, 1);

        Assert.Same(to.Node, item.Node.Parent);
        Assert.Equal(1, item.Node.SiblingIndex);
        var after = item.CanvasRect;
        Assert.Equal(before.Min.X, after.Min.X, 3);
        Assert.Equal(before.Min.Y, after.Min.Y, 3);
        Assert.Equal(before.Size.X, after.Size.X, 3);
        // The item was drawn at 1.5 x 1. Under a parent scaled by 0.5 it needs a local scale of 3
        // to look the same.
        Assert.Equal(3f, item.Node.LocalScale.X, 4);

        // Without an index it goes last.
        item.SetParentKeepingPlace(from.Node);
        Assert.Equal(from.Node.ChildCount - 1, item.Node.SiblingIndex);
        Assert.Equal(before.Min.X, item.CanvasRect.Min.X, 3);
        // Going back gives the first local position again, so a round trip adds no drift.
        Assert.Equal(new Vector2(40, -30), item.anchoredPosition);
    }

    /// <summary>
    /// An empty component, needed only as the owner of a cancellation token.
    /// </summary>
    private sealed class Waiter : Component { }

    [Fact]
    public async Task A_wait_made_for_a_component_ends_when_the_component_is_destroyed()
    {
        var owner = new Node("Owner").AddComponent<Waiter>();
        var token = owner.DestroyCancellationToken;
        var wait = Host.Delays.Delay(5f, token);
        Host.Run(1f);
        Assert.False(wait.IsCompleted);
        Node.Destroy(owner.Node);
        Host.Step(1f / 60f);
        // No frame is stepped during the await, so the cancellation has to come from the destroy
        // and the step after it. ThrowsAny also accepts derived exceptions such as
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => wait);
        Assert.True(owner.DestroyCancellationToken.IsCancellationRequested);
    }
}

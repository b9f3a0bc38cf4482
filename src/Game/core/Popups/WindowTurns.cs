using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>Something on screen that a window opening by itself waits for: an open window, a unit, a break.</summary>
public interface IWindowOnScreen
{
    bool IsOnScreen { get; }
}

/// <summary>Whether anything that takes the screen as a window is up, in the scene or among the kept objects.</summary>
public static class WindowsOnScreen
{
    public static bool Any(Scene? scene)
    {
        if (scene == null) return false;
        return Any(scene.Root) || Any(scene.Host.Scenes.PersistentRoot);
    }

    /// <summary>Anything under the node (itself included); switched-off branches are skipped, nothing under them shows.</summary>
    public static bool Any(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        foreach (var c in node.Components)
            if (c is IWindowOnScreen w && c.IsAlive && w.IsOnScreen) return true;
        foreach (var child in node.Children)
            if (Any(child)) return true;
        return false;
    }
}

/// <summary>
/// Windows that open by themselves take turns: one is built when nothing is on screen, the next once it and
/// every window opened over it have closed. A window the player opens still opens at once, over the others.
/// The turns belong to the scene: those still waiting when it goes are dropped.
/// </summary>
public partial class BubblesGuiController
{
    private readonly record struct Turn(string What, Action Open, bool First);

    private readonly List<Turn> _turns = new();

    /// <summary>The windows waiting for their turn, in order.</summary>
    public IEnumerable<string> WaitingTurns => _turns.Select(t => t.What);

    /// <summary>
    /// Opens a window that comes by itself: now when nothing is on screen, else once everything there has
    /// closed. A first one goes ahead of the others waiting (after the first ones already waiting).
    /// </summary>
    public void ShowInTurn(string what, Action open, bool first = false)
    {
        var turn = new Turn(what, open, first);
        int at = first ? _turns.FindIndex(t => !t.First) : -1;
        if (at < 0) _turns.Add(turn);
        else _turns.Insert(at, turn);
        NextTurn();
    }

    protected override void Update() => NextTurn();

    private void NextTurn()
    {
        // A turn that opens nothing (its window is not due any more, or not built) hands on at once. The
        // dispatcher's own windows are looked at first: while one is up the rest of the scene is not walked.
        while (_turns.Count > 0 && !WindowsOnScreen.Any(Node) && !WindowsOnScreen.Any(Node.Scene))
        {
            var turn = _turns[0];
            _turns.RemoveAt(0);
            try { turn.Open(); }
            catch (Exception e) { Log.Exception(e, "window in turn: " + turn.What); }
        }
    }
}

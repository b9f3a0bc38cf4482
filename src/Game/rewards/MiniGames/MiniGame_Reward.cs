/*
 * Holds a slot's draw weight and its outcome. A layout hides the slot; when a spin pays, the wheel
 * calls Execute to show it and notify listeners, and Execute2 runs on the slot at idResult as a
 * round starts.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Rewards;

/// <summary>One slot of a mini-game: its weight and what happens when it is won or played again.</summary>
public class MiniGame_Reward : Component
{
    /// <summary>
    /// Counts relative to the other slots: in the wheel's weighted pick, 1 beside 3 wins a quarter
    /// of the time.
    /// </summary>
    public float Probability = 1f;
    public bool _AttachToCaller = true;
    public bool _EndGame;
    public Action<MiniGame_Reward>? _OnRewarded;
    public Action<MiniGame_Reward>? _OnRespin;

    public virtual void Execute(MiniGame game, Node? parent)
    {
        Show(parent);
        // Stops the game before the listeners run, so they already see it ended.
        if (_EndGame && game._Controller is { IsAlive: true } c) c.StopGame();
        Listeners.Raise(_OnRewarded, this, $"slot '{Node.Name}' listener");
    }

    public virtual void Execute2(MiniGame game, Node? parent) => Listeners.Raise(_OnRespin, this, $"slot '{Node.Name}' listener");

    public virtual void Show(Node? parent)
    {
        Node.SetActive(true);
        if (!_AttachToCaller || parent == null) return;
        var own = GetComponent<RectTransform>();
        var at = parent.GetComponent<RectTransform>();
        if (own != null && at != null) own.position = at.position;
        else Node.WorldPosition = parent.WorldPosition;
    }

    public virtual void Hide() => Node.SetActive(false);
}

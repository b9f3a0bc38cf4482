using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Rewards;

/// <summary>
/// A mini-game of slots: lays out the slots found under <see cref="_Rewards"/>, draws them by weight and
/// plays rounds through its controller. The prize wheel builds on it.
/// </summary>
public class MiniGame : Component
{
    public MiniGame_Controller? _Controller;

    /// <summary>Where the slot objects lie.</summary>
    public Node? _Rewards;
    public bool _SetupGameOnEnable;
    public Action? _OnStart;

    /// <summary>The slots in play, in hierarchy order.</summary>
    public List<MiniGame_Reward> mRewards = new();

    protected override void OnEnable()
    {
        if (_SetupGameOnEnable) Invoke(nameof(SetupGame), 0f);
    }

    public virtual void SetupGame()
    {
        ApplyLayout();
        Listeners.Raise(_OnStart, $"start listener of '{Node.Name}'");
    }

    public virtual void ApplyLayout()
    {
        mRewards = AllSlots();
        FilterRewards();
        foreach (var r in mRewards) r.Hide();
        mRewards.RemoveAll(r => r.Probability <= 0f);
    }

    /// <summary>Every slot object under <see cref="_Rewards"/>, inactive ones included, in hierarchy order.</summary>
    public List<MiniGame_Reward> AllSlots() =>
        _Rewards is { IsAlive: true } root ? root.GetComponentsInChildren<MiniGame_Reward>(true).ToList() : new List<MiniGame_Reward>();

    public virtual void FilterRewards() { }

    public virtual bool CanPlayAnotherRound() => true;

    public virtual void StartRound() { }

    public virtual void CancelRound() { }

    /// <summary>A slot drawn by weight, taken out of play; none when there is none or the draw falls in the extra choices.</summary>
    public virtual MiniGame_Reward? GetRandomReward()
    {
        if (mRewards.Count == 0) return null;
        float extra = Math.Max(0, NumChoices() - mRewards.Count);
        float r = GameRandom.Range(0f, mRewards.Sum(m => m.Probability) + extra);
        foreach (var slot in mRewards)
        {
            r -= slot.Probability;
            if (slot.Probability > 0f && r <= 0f)
            {
                mRewards.Remove(slot);
                return slot;
            }
        }
        return null;
    }

    public virtual int NumChoices() => 0;

    public void TryPlayingRound()
    {
        var c = _Controller;
        if (c == null || !c.IsAlive)
        {
            StartRound();
            return;
        }
        if (!c.mIsPlaying)
        {
            CancelRound();
            return;
        }
        if (c.spinning) return;
        StartRound();
        c.spinning = true;
    }

    /// <summary>Sets a slot's weight by its object's name: in play above 0, out of play at 0 or below.</summary>
    public void SetRewardPriority(string RewardName, float Probability)
    {
        var slot = mRewards.FirstOrDefault(r => r.Node.Name == RewardName) ?? AllSlots().FirstOrDefault(r => r.Node.Name == RewardName);
        if (slot == null)
        {
            Log.Warning($"mini-game '{Node.Name}': no slot named '{RewardName}'");
            return;
        }
        slot.Probability = Probability;
        if (Probability > 0f)
        {
            if (!mRewards.Contains(slot)) mRewards.Add(slot);
        }
        else mRewards.Remove(slot);
    }

    public void EnableObject(Node? node) => node?.SetActive(true);

    public void DisableObject(Node? node) => node?.SetActive(false);
}

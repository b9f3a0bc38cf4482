using Tessaril.Engine.Core;

namespace Tessaril.Game.Rewards;

/// <summary>One call of a reward's list: the name of a grant operation and its number.</summary>
public sealed class RewardCall
{
    public string call = "";
    public int value;

    public RewardCall() { }

    public RewardCall(string call, int value)
    {
        this.call = call;
        this.value = value;
    }
}

/// <summary>
/// A reward read from data: its <see cref="ApplyRewardEvent"/> is a list of calls such as
/// {"call": "AddCoins", "value": 50}, bound to the grant operations of the component that owns the list
/// and run in order when the reward is applied.
/// </summary>
public sealed class GameReward
{
    public List<RewardCall> ApplyRewardEvent = new();

    private Action? _bound;

    /// <summary>True once bound; the calls that were known run when the reward is applied.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsBound => _bound != null;

    /// <summary>
    /// Binds each call to the owner's grant operation of that name. A call no operation answers is an error
    /// naming the file and the entry, and is left out; the others still run.
    /// </summary>
    public GameReward Bind(IReadOnlyDictionary<string, Action<int>> grants, string file, string entry)
    {
        Action bound = static () => { };
        var calls = ApplyRewardEvent ?? [];
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c == null || !grants.TryGetValue(c.call ?? "", out var grant))
            {
                Log.Error($"data file {file}: {entry}.ApplyRewardEvent[{i}] calls '{c?.call}', which is not a grant of this reward list ({string.Join(", ", grants.Keys)}); left out");
                continue;
            }
            int value = c.value;
            bound += () => grant(value);
        }
        _bound = bound;
        return this;
    }

    /// <summary>Runs the bound calls in order; an unbound reward does nothing.</summary>
    public void Invoke() => _bound?.Invoke();

    /// <summary>The calls that name a grant (an empty entry names none).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IEnumerable<RewardCall> Calls => (ApplyRewardEvent ?? []).Where(c => !string.IsNullOrEmpty(c?.call));

    /// <summary>An unbound copy with its own calls, so that each owner binds its own.</summary>
    public GameReward Clone() => new() { ApplyRewardEvent = (ApplyRewardEvent ?? []).Select(c => new RewardCall(c?.call ?? "", c?.value ?? 0)).ToList() };
}

using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// A long-running goal that pays coins once its count reaches the target. Progress and the taken flag are
/// saved at once under keys made from the achievement's unique name.
/// </summary>
public class Achievement : Component
{
    public int targetCount;
    public int achReward;

    /// <summary>Template of the window's line; without one the achievement gets no line.</summary>
    public NodeTemplate? achievementsLinePrefab;
    public bool dLog;
    public string prefix = "achievement_";

    /// <summary>Appended to the unique name, so that a second goal on the same object keeps keys of its own.</summary>
    public string nameSuffix = "";

    /// <summary>
    /// The earlier step of the same count (a later step goes on from it): a saved count below that step's
    /// is raised to it, so a step added after the first was reached does not start again from 0.
    /// </summary>
    public Achievement? previousStep;

    public int CurrentCount { get; private set; }
    public bool RewardReceived { get; private set; }

    /// <summary>Count and target, after the count changed.</summary>
    public event Action<int, int>? ChangeCurrentCountEvent;

    /// <summary>The reward, after it was taken.</summary>
    public event Action<int>? RewardReceivedEvent;

    public event Action? ResetReceivedEvent;

    public bool TargetAchieved => CurrentCount >= targetCount;
    public int AchReward => achReward;
    public int TargetCount => targetCount;
    public string SaveCountName => prefix + "count_" + GetUniqueName();
    public string SaveRewardReceivedName => prefix + "received_" + GetUniqueName();
    public string SaveStageName => prefix + "stage_" + GetUniqueName();

    protected static PreferenceStore Prefs => HostServices.Prefs;

    public virtual string GetUniqueName() => "achievement";

    public virtual void Load() { }

    public void IncCurrentCount()
    {
        CurrentCount = Math.Min(CurrentCount + 1, targetCount);
        Raise(ChangeCurrentCountEvent, CurrentCount, targetCount);
        if (dLog) RkDebug.Log(GetUniqueName() + " target " + Num(CurrentCount));
        Prefs.SetInt(SaveCountName, CurrentCount);
    }

    public void ResetCurrentCount()
    {
        if (CurrentCount == 0) return;
        CurrentCount = 0;
        Prefs.SetInt(SaveCountName, 0);
        Raise(ChangeCurrentCountEvent, 0, targetCount);
        RkDebug.Log("Reset current count");
    }

    /// <summary>Takes the reward: only once the target is reached and while it was not taken.</summary>
    public void OnGetRewardEvent()
    {
        if (!TargetAchieved || RewardReceived) return;
        SetRewardReceived();
        var handlers = RewardReceivedEvent;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<int>)d)(achReward); }
            catch (Exception e) { Log.Exception(e, $"reward handler of achievement '{GetUniqueName()}'"); }
        }
    }

    public void SetRewardReceived()
    {
        RewardReceived = true;
        Prefs.SetInt(SaveRewardReceivedName, 1);
    }

    public void ResetRewardReceived()
    {
        RkDebug.Log("Reset reward received");
        RewardReceived = false;
        Prefs.SetInt(SaveRewardReceivedName, 0);
        try { ResetReceivedEvent?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"reset handler of achievement '{GetUniqueName()}'"); }
    }

    /// <summary>The saved count, held within 0 and the target (a damaged value is logged).</summary>
    public void LoadCurrentCount()
    {
        int stored = Prefs.GetInt(SaveCountName, 0);
        int held = Math.Clamp(stored, 0, Math.Max(0, targetCount));
        if (held != stored) Log.Warning($"achievement {SaveCountName}: stored count {Num(stored)} is out of 0..{Num(targetCount)}; {Num(held)} is used");
        if (previousStep != null)
        {
            int before = Math.Clamp(Prefs.GetInt(previousStep.SaveCountName, 0), 0, Math.Max(0, previousStep.targetCount));
            int carried = Math.Min(before, Math.Max(0, targetCount));
            if (carried > held)
            {
                held = carried;
                Prefs.SetInt(SaveCountName, held);
            }
        }
        CurrentCount = held;
    }

    /// <summary>Taken only when the stored flag is exactly 1.</summary>
    public void LoadRewardReceived() => RewardReceived = Prefs.GetInt(SaveRewardReceivedName, 0) == 1;

    /// <summary>The window's line of this achievement under parent, or none without a template.</summary>
    public AchievementsLine? CreateGuiLine(RectTransform? parent) => AchievementsLine.CreateInstance(achievementsLinePrefab, parent, this);

    /// <summary>Adds the coins of a taken reward to the profile (no log record).</summary>
    protected void PayReward(int reward) => DadorudIdavud.Instance?.AddCoins(reward);

    protected static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Raise(Action<int, int>? handlers, int count, int target)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<int, int>)d)(count, target); }
            catch (Exception e) { Log.Exception(e, $"count handler of achievement '{GetUniqueName()}'"); }
        }
    }
}

/// <summary>Counts collected bubbles or blockers of one catalogue object.</summary>
public class CollectGridObjectAchievement : Achievement
{
    public GridObject? gridObject;
    public new bool dLog = true;

    public override string GetUniqueName() => "gridobjectcollect_" + (gridObject != null ? Num(gridObject.id) : "") + nameSuffix;

    public override void Load()
    {
        LoadRewardReceived();
        LoadCurrentCount();
        GameEvents.CollectGridObject += CollectGridObjectEventHandler;
        RewardReceivedEvent += PayReward;
    }

    public void CollectGridObjectEventHandler(int id)
    {
        if (gridObject != null && gridObject.id == id) IncCurrentCount();
    }

    protected override void OnDestroy() => GameEvents.CollectGridObject -= CollectGridObjectEventHandler;
}

/// <summary>Counts the uses of one booster.</summary>
public class UseBoosterAchievement : Achievement
{
    public BoosterFunc? boosterFunc;
    public new bool dLog = true;

    public override string GetUniqueName() => "usebooster_" + (boosterFunc != null ? Num(boosterFunc.id) : "") + nameSuffix;

    public override void Load()
    {
        LoadRewardReceived();
        LoadCurrentCount();
        GameEvents.ApplyBoosterEvent += UseBoosterEventHandler;
        RewardReceivedEvent += PayReward;
    }

    public void UseBoosterEventHandler(int id)
    {
        if (dLog) RkDebug.Log("use booster event: " + Num(id));
        if (boosterFunc == null || boosterFunc.id != id) return;
        IncCurrentCount();
        if (dLog) RkDebug.Log("increase count: " + Num(CurrentCount));
    }

    protected override void OnDestroy() => GameEvents.ApplyBoosterEvent -= UseBoosterEventHandler;
}

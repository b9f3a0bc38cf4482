using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// Holds the achievements placed on its object and its children, loads them when it starts and keeps the
/// flag "some target is reached and its reward not taken" for the marker on the trophy button.
/// </summary>
public class AchievementsController : Component
{
    public List<Achievement> achievements = new();

    /// <summary>Raised with the flag at every check, changed or not.</summary>
    public event Action<bool>? HaveTargetAchievedEvent;

    public bool HaveTargetAchieved { get; private set; }

    /// <summary>The first controller that started (none once it is gone).</summary>
    public static AchievementsController? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    public IReadOnlyList<Achievement> Achievements => achievements.AsReadOnly();

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        S._instance = this;
        achievements = Node.GetComponentsInChildren<Achievement>();
        foreach (var a in achievements)
        {
            a.Load();
            a.ChangeCurrentCountEvent += OnCountChanged;
            a.RewardReceivedEvent += OnRewardReceived;
        }
        CheckState();
    }

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    private void OnCountChanged(int count, int target) => CheckState();

    private void OnRewardReceived(int reward) => CheckState();

    public void CheckState()
    {
        HaveTargetAchieved = false;
        foreach (var a in achievements)
        {
            if (a.IsAlive && a.TargetAchieved && !a.RewardReceived)
            {
                HaveTargetAchieved = true;
                break;
            }
        }
        var handlers = HaveTargetAchievedEvent;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(HaveTargetAchieved); }
            catch (Exception e) { Log.Exception(e, "achievement marker"); }
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public AchievementsController? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

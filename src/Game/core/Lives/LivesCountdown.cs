using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>
/// Shared bookkeeping of the lives countdowns: the first instance wins, the running
/// <see cref="GlobalTimer"/> is stepped each frame and its remaining time kept in the Rest values.
/// </summary>
public abstract class LivesCountdown<T> : Component where T : LivesCountdown<T>
{
    public static T? Instance { get => S.Instance; set => S.Instance = value; }

    public GlobalTimer? gTimer;

    public bool IsWork { get; protected set; }
    public float RestDays { get; private set; }
    public float RestHours { get; private set; }
    public float RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }

    protected override void Awake()
    {
        if (LiveObject.IsLive(Instance) && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    /// <summary>Makes <paramref name="timer"/> the running countdown.</summary>
    protected void Attach(GlobalTimer timer)
    {
        gTimer = timer;
        timer.TickRestDaysHourMinSecEvent += TickRest;
        timer.TimePassedEvent += TimePassedHandler;
        IsWork = true;
    }

    /// <summary>Drops the running countdown; its stored keys stay.</summary>
    protected void Detach()
    {
        IsWork = false;
        gTimer = null;
    }

    protected virtual void TickRest(int days, int hours, int minutes, float seconds)
    {
        RestDays = days;
        RestHours = hours;
        RestMinutes = minutes;
        RestSeconds = seconds;
    }

    protected void ClearRest()
    {
        RestDays = RestHours = RestMinutes = RestSeconds = 0;
    }

    /// <summary>The running countdown has ended: planned and elapsed seconds.</summary>
    protected abstract void TimePassedHandler(double initTime, double realTime);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public T? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The season countdown of the season pass. Seasons follow a fixed calendar in UTC: a boundary every
/// <see cref="DadorudIdavud.timeOnSeasonPremiumPass"/> days from 18 January 2024. When it starts, the
/// checker picks up the running season's countdown; one found over ends that season (the map hands the
/// progress to the season-end window) and starts the current one. A countdown that runs out while the game
/// runs ends its season and starts the next at once. Every player's season runs, whatever they bought.
/// </summary>
public class CheckerPremiumPass : Component
{
    public const string KeyPrefix = "KEY_TIMER_OVER_SEASON_";

    /// <summary>The first season's start.</summary>
    public static readonly DateTime SeasonOrigin = new(2024, 1, 18, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The checker of the running scene (the last to wake), or null.</summary>
    public static CheckerPremiumPass? instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    /// <summary>The season countdown; null until the first check.</summary>
    public Core.Timer? timer;

    protected override void Awake() => S._instance = this;

    protected override void Start() => OnCheckTime();

    protected override void OnDestroy()
    {
        // The countdown stays saved; the next scene's checker picks it up.
        timer?.OnDisabled();
        if (S._instance == this) S._instance = null;
    }

    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    public void OnCheckTime()
    {
        var p = Profile;
        // Without a profile (a tool's scene) there is no season to follow.
        if (p == null) return;
        timer?.OnDisabled();
        string key = KeyTimer();
        bool saved = CustomPlayerPrefs.HasKey(key + "_start_time") && CustomPlayerPrefs.HasKey(key + "_finish_time");
        timer = new Core.Timer(key);
        timer.Init(OnSeasonRanOut);
        if (!timer.IsTimeOver()) return;
        // Finished while the game was closed: the old season ends here, once, and its keys go with it, so it
        // does not end again on the next frame. A countdown never saved (a first start, or progress restored
        // onto this device) ends no season: only the calendar's season starts.
        timer.Stop();
        if (saved) OnCallbackTimeOver();
        OnStartTimer();
    }

    /// <summary>Starts the countdown of the season the calendar is in now.</summary>
    public void OnStartTimer()
    {
        var p = Profile;
        if (p == null) return;
        long len = (long)Math.Max(1, p.timeOnSeasonPremiumPass) * 86400L;
        long elapsed = (long)Math.Floor((Core.HostServices.UtcNow - SeasonOrigin).TotalSeconds);
        long rem;
        if (elapsed > len)
        {
            p.SeasonCurrent = (int)Math.Min(int.MaxValue, elapsed / len + 1);
            rem = elapsed - elapsed / len * len;
        }
        else rem = Math.Max(0, elapsed);
        timer?.OnDisabled();
        timer = new Core.Timer(KeyTimer());
        timer.Start(len - rem, OnSeasonRanOut);
    }

    /// <summary>The running countdown ran out: its season ends and the next one starts now.</summary>
    private void OnSeasonRanOut()
    {
        int ended = Profile?.SeasonCurrent ?? 1;
        OnCallbackTimeOver();
        OnStartTimer();
        // Within the very second of the first boundary the calendar still names the season that ended; its
        // successor starts at the next check rather than ending the same season again each frame.
        if (Profile?.SeasonCurrent == ended) timer?.Stop();
    }

    /// <summary>
    /// The season has ended: a pass with progress is flagged for the season-end window, which grants what was left
    /// and clears the pass; with too little for that window the pass is cleared here, so that nothing of the old
    /// season (level, balls, claim marks, the premium track) carries into the new one.
    /// </summary>
    public virtual void OnCallbackTimeOver()
    {
        RkDebug.Log("=====> IS End Of Season");
        var p = Profile;
        if (p == null) return;
        if (p.LevelPremiumPass > 1 || p.CountBallCollected != 0) p.IsEndOfSeason = true;
        else ProcessPremiumLevel.StartFreshPass(p);
    }

    public virtual string KeyTimer() =>
        KeyPrefix + (Profile?.SeasonCurrent ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Seconds left of the season; 0 when there is no countdown.</summary>
    public double GetTimLeft() => timer == null ? 0 : timer.GetTimeLeft().TotalSeconds;

    /// <summary>"{0}D {1}H": whole days and the hours part of the time left, or null while no countdown runs.</summary>
    public string? TimeLeftText()
    {
        if (timer == null || timer.IsTimeOver()) return null;
        var left = timer.GetTimeLeft();
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}D {1}H", left.Days, left.Hours);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public CheckerPremiumPass? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

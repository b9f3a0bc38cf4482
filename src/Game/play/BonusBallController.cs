using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Play;

/// <summary>
/// Comeback bonus balls: a player past <see cref="levelShowBonus"/> who returns after
/// <see cref="daysAllowShow"/> days gets <see cref="ballBonusDefault"/> extra moves.
/// </summary>
public sealed class BonusBallController : Component
{
    public const string KeyBallBonus = "BonusBallController_BallBonus";
    public const string KeyIsClaimBonus = "BonusBallController_IsClaimBonus";
    public const string KeyLastTimePlay = "BonusBallController_LastTimePlay";

    /// <summary>The last-play date whose absence the bonus was granted for.</summary>
    public const string KeyClaimedFor = "BonusBallController_ClaimedFor";

    public static BonusBallController? instance { get => S.instance; set => S.instance = value; }

    public bool isBonus;
    public int ballBonusDefault = 9;
    public int levelShowBonus = 21;
    public int daysAllowShow = 4;
    public int TimeDelayNotiHack;
    public bool IsShowPopupBonus;

    private static PreferenceStore Prefs => HostServices.Require("the bonus balls").Prefs;

    public bool IsBonus => isBonus;

    /// <summary>The comeback balls the next level start will add to its moves, 0 when none are due.</summary>
    public static int PendingMoves => LiveObject.IsLive(instance) && instance!.isBonus ? Math.Max(0, instance.BallBonus) : 0;

    public int BallBonus
    {
        get => Prefs.GetInt(KeyBallBonus, 0);
        set
        {
            if (value <= 0)
            {
                Prefs.SetInt(KeyBallBonus, 0);
                isBonus = false;
            }
            else Prefs.SetInt(KeyBallBonus, value);
        }
    }

    public bool IsClaimBonus
    {
        get => Prefs.GetInt(KeyIsClaimBonus, 0) == 1;
        set => Prefs.SetInt(KeyIsClaimBonus, value ? 1 : 0);
    }

    public string LastTimePlay
    {
        get => Prefs.GetString(KeyLastTimePlay, "1/1/1");
        set => Prefs.SetString(KeyLastTimePlay, value);
    }

    protected override void Awake()
    {
        if (LiveObject.IsLive(instance) && instance != this) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static int NextLevel => (DadorudIdavud.Instance?.TopPassedLevel ?? -1) + 2;

    /// <summary>Run once at start-up: marks the bonus as due after a long enough absence.</summary>
    public void Config()
    {
        var fa = Firebase_Analytics.current;
        // The remote values are taken before the early stops: the reminder of the level starts that follow
        // waits the remote number of days even when no bonus can be due yet.
        if (fa != null)
        {
            levelShowBonus = fa.levelShowBonusBall;
            daysAllowShow = fa.daysShowBonusBall;
            ballBonusDefault = fa.amountBallBonus;
        }
        if (NextLevel < levelShowBonus || !Prefs.HasKey(KeyLastTimePlay)) return;
        var today = Host.Clock.Now.Date;
        var last = GetLastTimePlay();
        if (last == null)
        {
            Log.Warning($"bonus balls: last play date '{LastTimePlay}' is unreadable; ignored");
            return;
        }
        // One grant and one announcement per absence: the absence since this last-play date was granted already
        // when the grant names it, however often the game starts before the next level.
        if (Prefs.GetString(KeyClaimedFor, "") != LastTimePlay) IsClaimBonus = false;
        if ((today - last.Value).TotalDays >= daysAllowShow && !IsClaimBonus)
        {
            IsClaimBonus = true;
            Prefs.SetString(KeyClaimedFor, LastTimePlay);
            IsShowPopupBonus = true;
            BallBonus = ballBonusDefault;
            var reminders = NotificationConsole.Instance;
            if (LiveObject.IsLive(reminders)) reminders!.CancelNotifyBonusBall();
        }
        isBonus = BallBonus > 0;
    }

    public void Restart() => Config();

    /// <summary>The saved last play date, or null when it cannot be read.</summary>
    public DateTime? GetLastTimePlay()
    {
        var parts = LastTimePlay.Split('/');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int d)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int y))
            return null;
        try { return new DateTime(y, m, d); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Called at every level start: remembers today as the last play date.</summary>
    public void SetLastTimePlay()
    {
        if (NextLevel < levelShowBonus) return;
        var now = Host.Clock.Now;
        LastTimePlay = string.Create(CultureInfo.InvariantCulture, $"{now.Day}/{now.Month}/{now.Year}");
        var reminders = NotificationConsole.Instance;
        if (LiveObject.IsLive(reminders))
            reminders!.SetNotifyBonusBall(TimeDelayNotiHack != 0 ? TimeDelayNotiHack : (double)daysAllowShow * 86400);
        TimeDelayNotiHack = 0;
    }

    public void ReCheck()
    {
        var fa = Firebase_Analytics.current;
        Log.Info("fb.levelShowBonusBall::" + (fa?.levelShowBonusBall ?? 0));
        Log.Info("fb.daysShowBonusBall::" + (fa?.daysShowBonusBall ?? 0));
        Log.Info("fb.amountBallBonus::" + (fa?.amountBallBonus ?? 0));
        Log.Info("levelShowBonus::" + levelShowBonus);
        Log.Info("daysAllowShow::" + daysAllowShow);
        Log.Info("ballBonusDefault::" + ballBonusDefault);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public BonusBallController? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Play;

/// <summary>
/// A level scene with the player's profile on a kept object, as the boot scene leaves it: the profile is
/// made and loaded before the level, and <paramref name="profile"/> sets it up (losses, plays, packs,
/// passed levels) before the scene loads.
/// </summary>
public sealed class LevelFlowHost : LevelHost
{
    public LevelFlowHost(int level = 5, LevelConstructSet? custom = null, Action<DadorudIdavud>? profile = null,
        int[]? hardLevels = null, bool settle = true, bool tutorials = false, bool developer = true, Action? beforeMission = null)
        : base(level, custom, tutorials, () =>
        {
            MakeProfile(level, profile, hardLevels);
            beforeMission?.Invoke();
        }, settle, developer)
    { }

    public DadorudIdavud Profile => DadorudIdavud.Instance!;

    private static void MakeProfile(int level, Action<DadorudIdavud>? configure, int[]? hardLevels)
    {
        var host = Game.Core.HostServices.Running!;
        if (hardLevels != null && GameConstructSet.Instance != null) GameConstructSet.Instance.lstLevelHard = hardLevels.ToList();
        var root = new Node("BootObjects");
        Node.DontDestroyOnLoad(root);
        var p = new Node("Profile", root).AddComponent<DadorudIdavud>();
        p.saveData = true;
        host.Step(1f / 60f);
        DadorudIdavud.CurrentLevel = level;
        configure?.Invoke(p);
        DadorudIdavud.CurrentLevel = level;
    }

    /// <summary>Wins the level by popping the three reds of <see cref="Winnable"/> with the first shot.</summary>
    public void WinWithOneShot() => ShootAt(new Vector2(0f, 3f));

    /// <summary>Three reds under the shooter's red: one shot clears the board.</summary>
    public static LevelConstructSet Winnable(int moves) =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = moves, timeConstrain = 0, bubblesCount = 6 }, NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . 12 12 12 . . . ."));

    /// <summary>A board that one shot cannot clear: the moves run out.</summary>
    public static LevelConstructSet Losable(int moves = 1, int time = 0) =>
        LevelPicture.Level(new MissionConstruct { movesConstrain = moves, timeConstrain = time, bubblesCount = 6 }, NormalBallType.Orange, NormalBallType.Blue,
            LevelPicture.TopRows("11 11 11 11 12 12 12 . 11 11 11", ". . . . . . 13 . . ."));
}

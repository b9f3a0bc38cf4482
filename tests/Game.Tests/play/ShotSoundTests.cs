/*
 * Records the clips a level plays through a SoundMaster on a headless audio backend and compares
 * them with what a shot or a button should sound like. WithSoundManager must run after the host is
 * built and before the shot, since it adds the manager and empties the history. Shots then reads
 * the clip names back in playing order.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Play;

/// <summary>The level's sounds go through the sound manager.</summary>
public sealed class ShotSoundTests
{
    private static MissionConstruct Moves(int moves) => new() { movesConstrain = moves, bubblesCount = 6 };

    private static HeadlessAudio WithSoundManager(LevelHost f)
    {
        var m = new Node("SoundMaster", f.Host.Scenes.PersistentRoot).AddComponent<SoundMaster>();
        m.buttonClick = Sounds.Click;
        m.ClipBubbleBounce = Sounds.Knock;
        // The frame is stepped before the history is cleared, so sounds from the setup do not end
        // up in the test's list.
        f.Host.Step(1f / 60f);
        var audio = (HeadlessAudio)f.Host.Audio.Backend;
        audio.History.Clear();
        return audio;
    }

    /// <summary>
    /// Music is left out so that the exact lists depend on sound effects alone.
    /// </summary>
    private static List<string> Shots(HeadlessAudio a) => a.History.Where(p => !p.Music).Select(p => p.Clip).ToList();

    [Fact]
    public void A_shot_whooshes_knocks_on_each_wall_and_lands()
    {
        var level = LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Blue,
            LevelPicture.TopRows(". . . . . 11 . . . . ."));
        using var f = new LevelHost(5, level);
        var audio = WithSoundManager(f);
        // This aim bounces off two walls, hence two knocks. The red ball meets a single bubble of
        // another colour, so it lands without a pop.
        f.ShootAt(f.Shooter.Node.WorldPosition + new Vector2(3f, 2.12f));
        Assert.Equal(["whoosh", "knock", "knock", "land"], Shots(audio));
    }

    [Fact]
    public void Board_pops_rise_in_pitch_with_the_streak_and_a_click_sounds_through_the_manager()
    {
        var rows = LevelPicture.TopRows("11 11 11 11 12 12 12 . 11 11 11", ". . . . . . 13 . . .");
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Red, NormalBallType.Orange, rows));
        var audio = WithSoundManager(f);
        // The streak is set by hand to save playing the earlier matches; it must be set before the
        // shot, whose pops take their pitch from it.
        f.Shooter.GoodShoots = 3;
        f.ShootAt(new Vector2(0f, 3f));
        var pops = audio.History.Where(p => p.Clip == "pop").ToList();
        Assert.Contains(pops, p => MathF.Abs(p.Pitch - 1.12f) < 1e-4f);
        Assert.Contains("whoosh", Shots(audio));

        // Without clearing, the pops and the whoosh of the shot would still be in the list that
        // must hold just the click.
        audio.History.Clear();
        var profile = DadorudIdavud.Instance ?? new Node("Profile", f.Host.Scenes.PersistentRoot).AddComponent<DadorudIdavud>();
        profile.OnVibrationButton();
        Assert.Equal(["click"], Shots(audio));
    }
}

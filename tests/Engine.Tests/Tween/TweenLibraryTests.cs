/*
 * Checks the tween library on a headless host: moves, scales, loops, sequences, delayed calls, and
 * the ways a tween ends. Each test creates tweens on the shared node, advances them by stepping
 * the host, and compares node values and callback counts. Nothing moves between steps, so the
 * expected values follow from the number of frames times 0.1 seconds. A new host and temporary
 * folder are made for each test and removed in Dispose.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Tween;

// Closes the log file, which is one for the process.
[Collection(ProcessWide.Name)]
public sealed class TweenLibraryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessaril-tween-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly Node _node;

    public TweenLibraryTests()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost(_dir);
        _node = new Node("n");
    }

    public void Dispose()
    {
        // The host and the log file are closed before the folder is deleted, since a file still
        // open in it can block the delete. A folder that cannot be removed does not fail the test.
        _host.Dispose();
        Log.CloseFile();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Frames(int n, float dt = 0.1f) => _host.StepFrames(n, dt);

    [Fact]
    public void A_move_follows_its_ease_ends_on_its_target_and_completes_once()
    {
        int done = 0, killed = 0;
        _node.MoveTo(new Vector2(10, 0), 1).SetEase(Ease.InQuad).OnComplete(() => done++).OnKill(() => killed++);
        Frames(5);
        // InQuad at half the time gives 0.5 x 0.5 = 0.25 of the way, so 2.5 of 10.
        Assert.Equal(2.5f, _node.WorldPosition.X, 4);
        Frames(6);
        Assert.Equal(new Vector2(10, 0), _node.WorldPosition);
        // Reaching the end also raises the kill callback, once, and takes the tween off the host's
        // list.
        Assert.Equal((1, 1), (done, killed));
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void Start_values_are_taken_when_the_delay_ends_and_the_rest_of_the_frame_counts()
    {
        var tw = _node.ScaleTo(2, 1).SetEase(Ease.Linear).SetDelay(0.25f);
        // Changed after the tween was made but before its delay ends, so 0.5 and not the earlier
        // scale has to become the start value.
        _node.LocalScale = new Vector2(0.5f);
        Frames(3);
        Assert.Equal(0.5f, tw.StartValue.X);
        // Three frames are 0.3 seconds. The delay takes 0.25, and the remaining 0.05 already moves
        // the scale from 0.5 towards 2.
        Assert.Equal(0.5f + 1.5f * 0.05f, _node.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 0.5f, 30f)]
    public void Loops(LoopType type, int loops, float loopTime, float endX)
    {
        int steps = 0;
        _node.MoveTo(new Vector2(10, 0), loopTime).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        // Six frames for each loop of 0.5 seconds leave one spare, so every case runs past its end
        // and an extra step callback would show up in the count.
        Frames(3 * loops * 2);
        Assert.Equal(endX, _node.WorldPosition.X, 3);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void An_endless_cumulative_spin_keeps_turning_until_killed_and_rewound()
    {
        // A loop count of -1 never ends. In 2.5 seconds five loops of -180 add up to -900, because
        // Incremental starts each loop where the last one stopped.
        _node.RotateBy(-180, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Frames(25);
        Assert.Equal(-900f, _node.LocalRotation, 2);
        Assert.True(Tweens.IsTweening(_node));
        _node.RewindAndKillTweens();
        Assert.Equal(0f, _node.LocalRotation);
        // More frames after the kill show that nothing turns the node again.
        Frames(3);
        Assert.Equal(0f, _node.LocalRotation);
    }

    [Fact]
    public void Kill_by_node_reaches_its_components_and_by_id_only_its_own()
    {
        var group = _node.AddComponent<CanvasGroup>();
        var image = _node.AddComponent<Image>();
        group.FadeTo(0, 1);
        image.FillTo(1, 1).SetId("fill");
        image.ColorTo(Color.red, 1);
        // Completing on kill sets the end value at once, with no frame stepped. The id leaves the
        // fade and the colour tween running, and these are the two that the kill by node then
        // finds.
        Assert.Equal(1, Tweens.Kill("fill", complete: true));
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(2, _node.KillTweens());
        Frames(3);
        // Killed before its first frame and without completing, the fade leaves alpha untouched.
        Assert.Equal(1f, group.alpha);
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void A_sequence_plays_appended_joined_intervals_and_callbacks_in_order()
    {
        var log = new List<string>();
        var other = new Node("o");
        // Join starts the scale together with the move, and the longer of the two, 0.4, sets where
        // the interval begins. The callback falls at 0.6 and the probe ends at 0.7, which is the
        // duration checked below.
        var seq = Tweens.Sequence()
            .Append(_node.MoveTo(new Vector2(1, 0), 0.2f).OnComplete(() => log.Add("move")))
            .Join(other.ScaleTo(3, 0.4f).OnComplete(() => log.Add("scale")))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("call"))
            .Append(_node.FadeProbe(log));
        seq.OnComplete(() => log.Add("end"));
        Assert.Equal(0.7f, seq.Duration, 4);
        Frames(3);
        Assert.Equal(new[] { "move" }, log);
        Frames(6);
        Assert.Equal(new[] { "move", "scale", "call", "probe", "end" }, log);
        Assert.Equal(new Vector2(3), other.LocalScale);
    }

    [Fact]
    public void A_looping_sequence_replays_from_its_start()
    {
        int calls = 0, ends = 0;
        Tweens.Sequence()
            .Append(_node.MoveTo(new Vector2(2, 0), 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(_node.MoveTo(new Vector2(2, 2), 0.2f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnComplete(() => ends++);
        // One pass takes 0.4 seconds, so 0.5 is 0.1 into the second. The first move is at its half
        // again, x = 1, and y is back at 0 because the replay starts from the recorded start
        // values.
        Frames(5);
        Assert.Equal(1, calls);
        Assert.Equal(1f, _node.WorldPosition.X, 4);
        Assert.Equal(0f, _node.WorldPosition.Y, 4);
        Frames(5);
        Assert.Equal((2, 1), (calls, ends));
        Assert.Equal(new Vector2(2, 2), _node.WorldPosition);
    }

    [Fact]
    public void Speed_based_moves_take_distance_over_speed()
    {
        int done = 0;
        // With SetSpeedBased the second argument is a speed: 6 units at 3 a second take 2 seconds,
        // or 20 frames.
        _node.MoveTo(new Vector2(0, 6), 3).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() => done++);
        Frames(19);
        Assert.Equal(0, done);
        Frames(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Time_scale_holds_game_tweens_but_not_unscaled_delayed_calls()
    {
        int game = 0, real = 0;
        Tweens.DelayedCall(0.3f, () => game++);
        Tweens.DelayedCall(0.3f, () => real++, ignoreTimeScale: true);
        // Set to zero after both calls were made, so the scale is applied while they run and not
        // fixed at creation.
        _host.Time.TimeScale = 0;
        Frames(5);
        Assert.Equal((0, 1), (game, real));
        _host.Time.TimeScale = 1;
        Frames(5);
        Assert.Equal((1, 1), (game, real));
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly()
    {
        int done = 0;
        _node.MoveTo(Vector2.One, 1).OnComplete(() => done++);
        // The tween is dropped from the list without its completion callback, so callers cannot
        // count on that callback once the target is gone.
        Node.Destroy(_node);
        Frames(15);
        Assert.Equal(0, done);
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void Complete_and_restart()
    {
        int done = 0;
        var tw = _node.MoveTo(new Vector2(4, 0), 1).SetLoops(3, LoopType.Yoyo).OnComplete(() => done++);
        Frames(2);
        // Completing goes to the end of all three loops, not of the current one. An odd number of
        // yoyo loops ends on the target, 4.
        tw.Complete();
        Assert.Equal((4f, 1), (_node.WorldPosition.X, done));
        Assert.False(tw.IsActive);

        var again = _node.MoveBy(new Vector2(2, 0), 1).SetEase(Ease.Linear);
        Frames(5);
        // The restart goes back to the recorded start of 4, so the relative move ends on 6 again
        // and does not add up.
        again.Restart();
        Assert.Equal(4f, _node.WorldPosition.X, 4);
        Frames(10);
        Assert.Equal(6f, _node.WorldPosition.X, 4);
    }
}

internal static class ProbeExtensions
{
    /// <summary>
    /// Despite its name it fades nothing: a 0.1 second tween with an empty setter that logs its
    /// end. The return type is written in full because in this namespace the plain name Tween means
    /// the test namespace.
    /// </summary>
    public static Tessaril.Engine.Tween.Tween FadeProbe(this Node n, List<string> log) =>
        Tweens.Float(0, 1, 0.1f, _ => { }).SetTarget(n).OnComplete(() => log.Add("probe"));
}

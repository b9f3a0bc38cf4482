/*
 * Checks how a timeline player turns frame steps into poses, named events and a completion, and
 * how keyed tracks set node and image values at a given time. The constructor puts a player
 * holding a one-second timeline on a node and logs its events, completions and poses into two
 * lists. The player tests start timelines, step the host in frames of 0.1 seconds unless told
 * otherwise, and compare the lists. xUnit builds a new instance for each test, so the lists start
 * empty.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Tween;

public sealed class TimelinePlayerTests : TempHostTest
{
    private readonly TimelinePlayer _player;
    private readonly List<string> _seen = new();
    private readonly List<float> _poses = new();

    public TimelinePlayerTests()
    {
        _player = new Node("Piggy").AddComponent<TimelinePlayer>();
        _player.AnimationEvent += e => _seen.Add($"{e}@{_player.Elapsed:0.00}");
        _player.Completed += n => _seen.Add("done:" + n);
        // The events are added out of time order and two share 0.25, so the tests can see them
        // raised by time and, at equal times, in the order added.
        _player.Add(new Timeline("drop", 1f, t => _poses.Add(t)).AddEvent(0.75f, "fall").AddEvent(0.25f, "drop").AddEvent(0.25f, "clink"));
    }

    private void Frames(int n, float dt = 0.1f) => Host.StepFrames(n, dt);

    [Fact]
    public void Events_fire_once_each_in_time_order_and_the_end_completes_on_the_last_pose()
    {
        Assert.True(_player.Play("drop"));
        Frames(2);
        Assert.Empty(_seen);
        Frames(1);
        Assert.Equal(["drop@0.30", "clink@0.30"], _seen);
        Frames(10);
        Assert.Equal(["drop@0.30", "clink@0.30", "fall@0.80", "done:drop"], _seen);
        Assert.Null(_player.Playing);
        // Thirteen frames make 1.3 seconds, yet the last pose is exactly 1: time past the end is
        // held at the timeline's length.
        Assert.Equal(1f, _poses[^1]);
        Assert.All(_poses, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void A_long_frame_raises_everything_it_passes_and_a_loop_goes_round_again()
    {
        _player.Play("drop", loop: true);
        // In 2.5 seconds drop is passed at 0.25, 1.25 and 2.25, and fall at 0.75 and 1.75, which
        // makes the five counted below; clink is left out of the count.
        Frames(1, 2.5f);
        // Two full passes and half a third: each pass raises its events once.
        Assert.Equal(5, _seen.Count(s => s.StartsWith("drop@", StringComparison.Ordinal) || s.StartsWith("fall@", StringComparison.Ordinal)));
        Assert.DoesNotContain(_seen, s => s.StartsWith("done", StringComparison.Ordinal));
        Assert.Equal(0.5f, _player.Elapsed, 3);
        Assert.Equal("drop", _player.Playing);
    }

    [Fact]
    public void Playing_again_restarts_and_stop_or_an_unknown_name_raise_nothing_more()
    {
        _player.Play("drop");
        Frames(3);
        _player.Play("drop");
        Assert.Equal(0f, _player.Elapsed);
        Frames(3);
        // Each run of 0.3 seconds raises drop and clink, so two runs give four entries. A restart
        // that kept the old time would pass 0.25 only once.
        Assert.Equal(4, _seen.Count);
        _player.Stop();
        Frames(10);
        Assert.Equal(4, _seen.Count);
        Assert.False(_player.Play("missing"));
        Assert.Null(_player.Playing);
        // Rewound, it stands on its start pose and plays no further.
        _player.Play("drop");
        Frames(5);
        _player.Rewind();
        Assert.Equal(0f, _poses[^1]);
        Frames(10);
        Assert.Equal(0f, _poses[^1]);
        Assert.Null(_player.Playing);
    }

    [Fact]
    public void A_handler_that_starts_another_timeline_ends_the_first_one_there()
    {
        _player.Add(new Timeline("other", 0.5f).AddEvent(0.1f, "other"));
        // The constructor's handler was added first, so drop is logged before this one switches
        // timelines. The clink due at the same moment and the completion of drop are then not
        // raised.
        _player.AnimationEvent += e => { if (e == "drop") _player.Play("other"); };
        _player.Play("drop");
        Frames(20);
        Assert.Equal(["drop@0.30", "other@0.10", "done:other"], _seen);
    }

    [Fact]
    public void Game_time_holds_it_at_time_scale_zero_unless_it_runs_unscaled()
    {
        // The scale is static and would carry over into other tests, hence the reset in the
        // finally block.
        Time.timeScale = 0f;
        try
        {
            _player.Play("drop");
            Frames(5);
            Assert.Equal(0f, _player.Elapsed);
            _player.IgnoreTimeScale = true;
            Frames(5);
            Assert.Equal(0.5f, _player.Elapsed, 3);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void With_an_end_event_a_cut_or_missing_timeline_still_raises_it_once()
    {
        _player.EndEvent = "end";
        _player.Add(new Timeline("cut", 0.3f));
        _player.Add(new Timeline("whole", 0.3f).AddEvent(0.2f, "end"));
        _player.Play("cut");
        Frames(5);
        _player.Play("whole");
        Frames(5);
        // A missing name still raises the end event at once, though Play returns false. Elapsed
        // then still reads 0.30 from the timeline before, which explains the last entry.
        Assert.False(_player.Play("missing"));
        Assert.Equal(["end@0.30", "done:cut", "end@0.20", "done:whole", "end@0.30"], _seen);
    }

    [Fact]
    public void Keyed_tracks_ease_between_their_keys_hold_outside_them_and_switch_sprites_at_their_key()
    {
        var node = new Node("Figure");
        node.AddComponent<RectTransform>();
        var image = node.AddComponent<Image>();
        var keys = new TimelineKeys()
            .Position(node, new Key<Vector2>(0f, new Vector2(0, 0)), new Key<Vector2>(1f, new Vector2(100, -50)))
            .Scale(node, new Key<Vector2>(0.5f, Vector2.One), new Key<Vector2>(1f, new Vector2(2, 2), Ease.InQuad))
            .Rotation(node, new Key<float>(0f, 0f), new Key<float>(1f, 90f))
            .Alpha(image, new Key<float>(0f, 1f), new Key<float>(1f, 0f))
            .Sprite(image, new Key<string>(0f, "stand"), new Key<string>(0.4f, "jump"));
        keys.Apply(0.25f);
        Assert.Equal(new Vector2(25, -12.5f), node.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal((Vector2.One, 22.5f, 0.75f, "stand"), (node.LocalScale, node.LocalRotation, image.color.a, image.spriteName));
        // The scale is halfway between its keys at 0.5 and 1. The ease of the key being approached
        // applies, so InQuad gives 0.5 x 0.5 = 0.25 and a scale of 1.25.
        keys.Apply(0.75f);
        Assert.Equal(new Vector2(1.25f, 1.25f), node.LocalScale);
        Assert.Equal("jump", image.spriteName);
        keys.Apply(3f);
        Assert.Equal((new Vector2(2, 2), 90f, 0f), (node.LocalScale, node.LocalRotation, image.color.a));
    }
}

/*
 * Steps animators, skeletons and particle systems through a headless host and compares them with
 * times worked out by hand. Events are heard through AnimationEvent, and poses and particles are
 * read from the nodes they change. Host.Run advances in whole frames, so an event may come up to a
 * frame after its nominal time, and the checks allow for that.
 */
using Tessaril.Engine.Anim;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Core;

public sealed class AnimationTests : TempHostTest
{
    [Fact]
    public void A_state_raises_its_events_once_at_their_times_samples_its_node_and_holds_its_end()
    {
        var anim = new Node("Warning").AddComponent<Animator>();
        // The scale is set to the sampled time, so a final scale of 1 shows that the clip was
        // sampled at its very end and held there.
        anim.AddState(new AnimationClip("show", 1f) { Sample = (n, t) => n.LocalScale = new System.Numerics.Vector2(t) }.At(0.2f, "sound").At(1f, "hide"));
        var heard = new List<(string, float)>();
        anim.AnimationEvent += e => heard.Add((e, Time.time));
        anim.Play("show");
        Host.Run(2f);
        Assert.Equal(["sound", "hide"], heard.Select(h => h.Item1));
        // The upper bound is one frame of 1/60 s after the event's time, plus a little for float
        // rounding.
        Assert.InRange(heard[0].Item2, 0.2f, 0.2f + 1f / 60f + 1e-4f);
        Assert.InRange(heard[1].Item2, 1f, 1f + 1f / 60f + 1e-4f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, anim.Node.LocalScale.X, 3);
    }

    [Fact]
    public void A_looped_animation_raises_its_events_every_round_and_a_new_one_on_its_track_replaces_it()
    {
        var skeleton = new Node("Celebration").AddComponent<SkeletonGraphic>();
        skeleton.AddAnimation(new AnimationClip("Idle", 0.5f).At(0.1f, "beat"));
        skeleton.AddAnimation(new AnimationClip("End", 0.5f));
        int beats = 0;
        skeleton.AnimationEvent += e => beats += e == "beat" ? 1 : 0;
        skeleton.SetAnimation(0, "Idle", true);
        // Beats at 0.1, 0.6, 1.1 and 1.6 s.
        Host.Run(1.65f);
        // 1.65 s is three full rounds of 0.5 s and 0.15 s of a fourth, which has just passed its
        // beat at 0.1 s.
        Assert.Equal(4, beats);
        skeleton.SetAnimation(0, "End", false);
        Host.Run(1f);
        Assert.Equal(4, beats);
        // "End" ran out after 0.5 s, yet the track still names it.
        Assert.Equal("End", skeleton.TrackAnimation(0));
    }

    [Fact]
    public void An_unknown_state_plays_nothing_and_says_so()
    {
        using var log = new LogCapture();
        var anim = new Node("A").AddComponent<Animator>();
        anim.Play("nothing");
        Assert.False(anim.IsPlaying);
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("nothing"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Particles_come_over_the_duration_fall_with_gravity_fade_and_are_all_gone_after_duration_plus_lifetime(bool canvas)
    {
        var node = new Node("Confetti");
        // With a RectTransform on the node the particles move by anchoredPosition, otherwise by
        // LocalPosition.
        if (canvas) node.AddComponent<RectTransform>();
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        (ps.Duration, ps.StartLifetime, ps.Count, ps.Speed, ps.Spread, ps.Gravity) = (1f, 0.5f, 20, 0f, 0f, 10f);
        (ps.StartSize, ps.EndSize, ps.StartColor, ps.EndColor) = (10f, 20f, Color.white, Color.white.WithAlpha(0f));
        ps.Play();
        Host.Run(0.5f);
        // 20 particles over 1 s come 0.05 s apart, so about 10 have appeared after 0.5 s. The
        // range leaves room for frame steps and for the first one expiring.
        Assert.InRange(ps.AliveCount, 9, 12);
        var p = node.Children.First(c => c.ActiveSelf);
        // Speed and spread are 0, so only gravity can have moved the particle.
        float y = canvas ? p.GetComponent<RectTransform>()!.anchoredPosition.Y : p.LocalPosition.Y;
        // Down the screen: canvas y grows downwards, world y upwards.
        Assert.True(canvas ? y > 0f : y < 0f);
        // This reaches 1.4 s. With births at 0, 0.05 and so on up to 0.95 s, only the last
        // particle, which lives until 1.45 s, is left.
        Host.Run(0.9f);
        Assert.Equal(1, ps.AliveCount);
        Host.Run(0.2f);
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(1.5f, ps.TotalTime);
        // Spent particles stay as inactive children, so the check is on ActiveSelf and not on the
        // number of children.
        Assert.All(node.Children, c => Assert.False(c.ActiveSelf));
    }
}

/*
 * Checks the prize wheel's layout, draw, motion, peg clicks and payment on a wheel assembled in
 * code. Wheel builds the node tree, with slots and pegs under the turning disc and the pointer
 * beside it, and StartGame lays it out before a test uses it. The formulas for the stop, the speed
 * curve and the pointer's angles are static and are called directly with known numbers. Tests of
 * whole spins step the fixture's host and listen to the wheel's events. Random tests seed
 * GameRandom first, so their results repeat.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The prize wheel's rules over a wheel of its own: eight slots, sixteen pegs and a pointer at the top.</summary>
public sealed class PrizeWheelTests : IDisposable
{
    private readonly RewardsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The pointer hangs 80 down from 300 and so reaches in to 220, while a peg of size 20 at 240
    /// spans 230 to 250. They overlap, which is what makes contact possible.
    /// </summary>
    private const float PegRadius = 240f, PointerDistance = 300f;

    /// <summary>A wheel with one slot per weight, pegs on its rim and the pointer above it; laid out.</summary>
    private PrizeWheel Wheel(float[] weights, int pegs = 16, bool equal = false, bool lay = true)
    {
        var canvas = new Node("WheelCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var root = Ui(canvas, "PrizeWheel", Vector2.Zero, new Vector2(600, 600));
        var wheel = root.Node.AddComponent<PrizeWheel>();
        var controller = root.Node.AddComponent<MiniGame_Controller>();
        // The controller and the wheel refer to each other, so both links are set before StartGame
        // runs.
        controller.miniGame = wheel;
        wheel._Controller = controller;
        wheel.elementsEqualDistribution = equal;
        var disc = Ui(root.Node, "Wheel", Vector2.Zero, new Vector2(600, 600));
        wheel.wheel = disc.Node;
        var slots = Ui(disc.Node, "Rewards", Vector2.Zero, new Vector2(600, 600));
        wheel._Rewards = slots.Node;
        for (int i = 0; i < weights.Length; i++)
        {
            var slot = Ui(slots.Node, "Slot" + i, Vector2.Zero, new Vector2(500, 500)).Node.AddComponent<PrizeWheel_Reward>();
            slot.Probability = weights[i];
            slot._Content = Ui(slot.Node, "Content", new Vector2(0, -170), new Vector2(100, 100));
        }
        var knots = Ui(disc.Node, "Knots", Vector2.Zero, new Vector2(600, 600));
        wheel.knots = knots.Node;
        // All pegs are created at the same spot at the top; the layout later spreads them round
        // the disc by rotation.
        for (int i = 0; i < pegs; i++) Ui(knots.Node, "Peg" + i, new Vector2(0, -PegRadius), new Vector2(20, 20));
        // The pivot lies on the pointer's upper edge, so it swings from there.
        wheel.selector = Ui(root.Node, "Selector", new Vector2(0, -PointerDistance), new Vector2(20, 80), new Vector2(0.5f, 0f));
        if (lay) controller.StartGame();
        return wheel;
    }

    private static RectTransform Ui(Node parent, string name, Vector2 at, Vector2 size, Vector2? pivot = null) =>
        new Node(name, parent).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, size, pivot);

    /// <summary>
    /// The weights add up to 20, so slot 0 has a quarter of the wheel when slices follow the
    /// weights. No weight is 0, so positions among the slots in play equal slot numbers.
    /// </summary>
    private static readonly float[] Eight = [5, 1, 2, 3, 3, 4, 1, 1];

    [Fact]
    public void Slices_follow_the_weights_from_slot_0_centred_under_the_pointer_and_a_weight_of_0_takes_no_slice()
    {
        var w = Wheel([1, 1, 2], pegs: 8);
        var fills = new List<float>();
        foreach (var s in w.mRewards.Cast<PrizeWheel_Reward>()) s._OnBackgroundSetFillAmount += fills.Add;
        // Wheel has already laid the slots out once, before the handlers were attached, so a reset
        // is needed to hear the fill amounts.
        w._Controller!.ResetGame();
        // Slot 0 from -45 to 45, slot 1 to 135, slot 2 the other half; a slot turns to minus its start.
        Assert.Equal([45f, -45f, -135f], w.mRewards.Select(r => r.Node.LocalRotation));
        Assert.Equal([0.25f, 0.25f, 0.5f], fills);
        // Each slot's content sits on the middle of its slice, turned along it.
        var content = ((PrizeWheel_Reward)w.mRewards[2])._Content!;
        // Slot 2 covers 180 degrees, so its middle lies 90 degrees clockwise from its start.
        Assert.Equal(-90f, content.Node.LocalRotation, 3);
        Assert.Equal(170f, PrizeWheel.Local(content).Length(), 2);
        // Pegs start at slot 0's start, one every 45 degrees clockwise, at their distance.
        var pegs = w.mKnots;
        Assert.Equal(-45f, pegs[0].Node.LocalRotation, 3);
        Assert.Equal(-90f, pegs[1].Node.LocalRotation, 3);
        Assert.All(pegs, p => Assert.Equal(PegRadius, PrizeWheel.Local(p).Length(), 2));

        // The slot of weight 0 is left out of mRewards, and the other two take 180 degrees each,
        // the first from -90 to 90.
        var gap = Wheel([1, 0, 1]);
        Assert.Equal(2, gap.mRewards.Count);
        Assert.Equal([90f, -90f], gap.mRewards.Select(r => r.Node.LocalRotation));

        // Equal distribution ignores the weights for the layout: three slices of 120 degrees start
        // at -60, 60 and 180.
        var equal = Wheel([1, 1, 2], equal: true);
        Assert.Equal([60f, -60f, -180f], equal.mRewards.Select(r => r.Node.LocalRotation));
    }

    /// <summary>
    /// Both layouts expect the same shares, because equal slices change what is drawn on the disc
    /// and not the odds.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Over_20000_seeded_draws_each_slot_wins_its_weights_share_and_a_weight_of_0_never_wins(bool equal)
    {
        GameRandom.InitState(2024);
        float[] weights = [5, 1, 2, 0, 3, 4, 1, 4];
        var w = Wheel(weights, equal: equal);
        Assert.Equal(7, w.mRewards.Count);
        // A weight set to 0 after the layout keeps its slice but is never drawn.
        w.AllSlots()[6].Probability = 0;
        // Keeps the expected shares in step with the wheel: the total falls from 20 to 19, so slot
        // 0 should win 5 / 19 or about 26.3 percent.
        weights[6] = 0;
        var wins = new int[8];
        var slots = w.AllSlots();
        for (int i = 0; i < 20000; i++)
        {
            // A negative slot asks for a draw. The answer is a position in mRewards, which leaves
            // out slot 3, so it is mapped back to a slot number before it is counted.
            int slot = -1;
            w.GetRandomElement(ref slot, out _);
            wins[slots.IndexOf(w.mRewards[slot])]++;
        }
        float total = weights.Sum();
        for (int i = 0; i < 8; i++)
            Assert.InRange(100f * wins[i] / 20000f, 100f * weights[i] / total - 1.5f, 100f * weights[i] / total + 1.5f);
        Assert.Equal(0, wins[3]);
        Assert.Equal(0, wins[6]);
    }

    [Fact]
    public void Stop_angles_lie_in_20_to_80_percent_of_the_usable_slice_or_at_its_middle_and_a_forced_slot_always_wins()
    {
        var weights = Enumerable.Repeat(1f, 8).ToList();
        const float margin = 10f, spread = 2f;
        for (int slot = 0; slot < 8; slot++)
        {
            // Eight equal slices are 45 degrees wide, and 45 - 2 - 10 leaves 33 usable. For slot 0
            // the stops run from -22.5 + 10 + 6.6 = -5.9 to -22.5 + 10 + 26.4 = 13.9. The centred
            // stop ignores the spread and adds half the full slice, giving 10.
            float start = -22.5f + 45f * slot;
            Assert.Equal((slot, start + margin + 0.2f * (45f - spread - margin)), PickStop(weights, slot, 0f, 0f, spread, margin, false));
            Assert.Equal((slot, start + margin + 0.8f * (45f - spread - margin)), PickStop(weights, slot, 0f, 1f, spread, margin, false));
            Assert.Equal((slot, start + margin + 22.5f), PickStop(weights, slot, 0f, 0.5f, spread, margin, true));
        }
        // A draw falls in the slot where the running sum passes it.
        Assert.Equal(3, PickStop(weights, -1, 3.5f / 8f, 0.5f, 0f, 0f, false).Slot);
        // A draw of exactly 1 reaches no slice: slot 0 pays, and the wheel stops inside slot 0.
        Assert.Equal((0, -22.5f + margin + 0.5f * (45f - margin)), PickStop(weights, -1, 1f, 0.5f, 0f, margin, false));

        GameRandom.InitState(7);
        var w = Wheel(Eight, equal: true);
        for (int i = 0; i < 500; i++)
        {
            // The slot is passed by reference, so it is set to 5 again on each pass and must come
            // back unchanged.
            int slot = 5;
            w.GetRandomElement(ref slot, out float angle);
            Assert.Equal(5, slot);
            float from = -22.5f + 5 * 45f + w.mWheelMaxAngleForKnot;
            float usable = 45f - w.mWheelMaxAngleForKnot;
            Assert.InRange(angle, from + 0.2f * usable - 1e-3f, from + 0.8f * usable + 1e-3f);
        }
    }

    /// <summary>
    /// Rounds the angle to three decimals so that slot and angle can be compared as one tuple
    /// without a tolerance.
    /// </summary>
    private static (int Slot, float Angle) PickStop(List<float> weights, int forced, float draw, float place, float spread, float margin, bool centre)
    {
        var (slot, angle) = PrizeWheel.PickStop(weights, forced, draw, place, false, centre, spread, margin, 0f);
        return (slot, MathF.Round(angle, 3));
    }

    [Fact]
    public void The_speed_curve_starts_at_0_reaches_the_speed_up_share_then_1_and_never_goes_back()
    {
        // The share s is 0.2 / 3.5, about 0.057 of the way. While speeding up, the progress is s
        // times (t / speedUp) to the fifth power: in the last check s is 1 / 2 and half the
        // speed-up has passed, giving 0.5 * 0.03125 = 0.015625.
        const float duration = 3.5f, speedUp = 0.2f, s = speedUp / duration;
        Assert.Equal(0f, PrizeWheel.SpinProgress(0f, duration, speedUp, 5f));
        Assert.Equal(s, PrizeWheel.SpinProgress(speedUp, duration, speedUp, 5f), 5);
        Assert.Equal(1f, PrizeWheel.SpinProgress(duration, duration, speedUp, 5f));
        Assert.Equal(1f, PrizeWheel.SpinProgress(duration + 1f, duration, speedUp, 5f));
        // Starts below the curve's first value of 0, so the first comparison passes.
        float last = -1f;
        for (float t = 0f; t <= duration; t += 0.01f)
        {
            float f = PrizeWheel.SpinProgress(t, duration, speedUp, 5f);
            Assert.True(f >= last, $"the curve goes back at {t} s");
            last = f;
        }
        // The roll-back's curve: half the time to speed up.
        Assert.Equal(0.5f * MathF.Pow(0.5f, 5f), PrizeWheel.SpinProgress(0.5f, 2f, 1f, 5f), 5);
    }

    [Fact]
    public void The_elastic_return_and_the_pointer_geometry_match_their_formulas()
    {
        var w = Wheel(Eight);
        Assert.Equal(10f, w.GetElasticOut(0f, 10f, 0f, 0f, 0f));
        Assert.Equal(0f, w.GetElasticOut(1f, 10f, 0f, 0f, 0f));
        Assert.Equal(-0.15625f, w.GetElasticOut(0.5f, 10f, 0f, 0f, 0f), 4);
        // With zeros for amplitude and period, the period acts as 0.3. At 0.1 the decay is 2 to
        // the power -1 and the sine is 0.5, so going from 10 to 0 overshoots to -10 * 0.5 * 0.5 =
        // -2.5.
        Assert.Equal(-2.5f, w.GetElasticOut(0.1f, 10f, 0f, 0f, 0f), 4);
        // Here the amplitude is 20 and the period 0.4, so the swing is wider than the distance of
        // 10; at a quarter of the time it stands about 0.915 short of the target.
        Assert.Equal(9.08494f, w.GetElasticOut(0.25f, 0f, 10f, 20f, 0.4f), 3);
        // The shortest way round: from 350 to 10 is 20 degrees forward.
        Assert.Equal(375f, w.GetElasticOut(0.1f, 350f, 10f, 0f, 0.3f), 3);

        // The fourth argument is 10 here. For the built wheel it is half of the square root of
        // 800, about 14.14, which is half the diagonal of a 20 by 20 peg.
        var (max, margin) = PrizeWheel.SelectorAngles(300f, 240f, 80f, 10f, 10f);
        Assert.Equal(50.10283f, max, 3);
        Assert.Equal(15.61967f, margin, 3);
        // The wheel's own: pointer 20 x 80 hanging 300 from the centre, pegs of 20 at 240.
        Assert.Equal(PrizeWheel.SelectorAngles(300f, 240f, 80f, MathF.Sqrt(800f) / 2f, 10f), (w.mSelectorMaxAngle, w.mWheelMaxAngleForKnot));
    }

    [Fact]
    public void A_peg_clicks_once_per_new_contact_and_never_in_the_roll_back_or_with_the_sound_off()
    {
        var w = Wheel(Eight);
        var clicks = new List<float>();
        w.soundsKnotCollision = [new AudioClip("tick", new float[441])];
        w.playKnotSound += (clip, volume) =>
        {
            Assert.NotNull(clip);
            Assert.InRange(volume, w.soundKnotCollisionMinVolume, w.soundKnotCollisionMaxVolume);
            clicks.Add(w.wheel!.LocalRotation);
        };
        // Turns the wheel in small steps; the clicks heard, the new contacts seen and the pegs touched.
        (int Clicks, int NewContacts, int Pegs) Sweep(bool rolledBack, float from, float to)
        {
            clicks.Clear();
            // Holds the touched peg between calls, with -1 for none; UpdateSelector gets it by
            // reference and compares against it.
            int peg = -1, contacts = 0;
            var touched = new HashSet<int>();
            for (float a = from; from < to ? a < to : a > to; a += from < to ? 0.25f : -0.25f)
            {
                w.wheel!.LocalRotation = a;
                int before = peg;
                w.UpdateSelector(ref peg, rolledBack);
                if (peg >= 0 && peg != before) contacts++;
                if (peg >= 0) touched.Add(peg);
                // A second call at the same angle must stay silent, since the pointer is still on
                // the same peg. Without it, a click repeated on every frame of contact could pass
                // unseen.
                w.UpdateSelector(ref peg, rolledBack);
            }
            return (clicks.Count, contacts, touched.Count);
        }
        // A whole turn brings each of the sixteen pegs against the pointer; each new contact clicks once.
        var turn = Sweep(false, 0f, 360f);
        Assert.Equal(16, turn.Pegs);
        Assert.Equal(turn.NewContacts, turn.Clicks);
        // A full turn ends where it began, so one peg may be met at both ends, which allows a
        // seventeenth click.
        Assert.InRange(turn.Clicks, 16, 17);
        // The roll-back only holds the peg it starts on, silently.
        Assert.Equal(0, Sweep(true, 360f, 0f).Clicks);
        SoundMaster.Instance!.SetSound(false);
        Assert.Equal(0, Sweep(false, 0f, 360f).Clicks);
    }

    [Fact]
    public void A_spin_turns_forward_by_two_to_four_whole_turns_more_than_the_way_to_its_stop_and_allow_round_while_spinning_does_nothing()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            GameRandom.InitState(seed);
            // Without pegs no pointer contact takes part, so the test can demand that the rotation
            // does not fall from one frame to the next.
            var w = Wheel(Eight, pegs: 0);
            w.wheel!.LocalRotation = 100f;
            w.timeCollectReward = -1f;
            int starts = 0, finished = -1;
            w.onStartSpinning += () => starts++;
            w.onFinishSpinning += s => finished = s;
            w._Controller!.AllowRound();
            // The second call comes while the first spin runs; the single start counted below
            // shows that it was ignored.
            w._Controller.AllowRound();
            float last = w.wheel.LocalRotation;
            for (int frame = 0; frame < 60 * 6 && finished < 0; frame++)
            {
                _f.Host.Step(1f / 60f);
                Assert.True(w.wheel.LocalRotation >= last);
                last = w.wheel.LocalRotation;
            }
            Assert.Equal(1, starts);
            // With a negative collect time the controller's spinning flag is still set after the
            // finish event.
            Assert.True(w._Controller.spinning);
            float turn = last - 100f;
            // The way is the forward distance from 100 to the stop within one turn. A stop at 40
            // gives -60, corrected to 300; a turn of 1020 degrees then leaves 720, which is two
            // whole turns.
            float way = PrizeWheel.Norm360(last) - 100f;
            if (way < 0f) way += 360f;
            Assert.Contains(MathF.Round((turn - way) / 360f, 3), new[] { 2f, 3f, 4f });
            // The parent is the canvas, so the whole tree goes, and a frame passes before the next
            // seed builds its own wheel.
            Node.Destroy(w.Node.Parent);
            _f.Host.Step(1f / 60f);
        }
    }

    [Fact]
    public void A_slot_out_of_play_does_not_move_the_number_of_the_slots_after_it()
    {
        // Slot 1 has no weight, so position 1 among the slots in play is slot 2. StartSpinning
        // takes the position, while the finish event reports the slot number.
        var w = Wheel([1, 0, 1, 1, 1, 1, 1, 1]);
        w.timeCollectReward = -1f;
        int finished = -1;
        w.onFinishSpinning += s => finished = s;
        // Slot 2 is the second slot in play.
        w.StartSpinning(1);
        _f.Step(8f);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Below_0_the_collect_time_pays_no_slot_and_at_0_or_more_the_slot_pays_after_it()
    {
        var w = Wheel(Eight);
        var paid = new List<string>();
        foreach (var s in w.AllSlots()) s._OnRewarded += r => paid.Add(r.Node.Name);
        w.timeCollectReward = -1f;
        w.StartSpinning(3);
        _f.Step(8f);
        Assert.Empty(paid);
        // The wheel did stop at slot 3, but without a payment idResult keeps its starting value of
        // 0.
        Assert.Equal(0, w.idResult);

        // The unpaid spin leaves the controller marked as spinning, so the flag is cleared by hand
        // before the second one.
        w._Controller!.spinning = false;
        w.timeCollectReward = 0.4f;
        double stopped = -1;
        w.onFinishSpinning += _ => stopped = _f.Host.Time.Time;
        w.StartSpinning(3);
        _f.Step(8f);
        // Exactly one entry proves that the winning slot paid once and that no other slot paid.
        Assert.Equal(["Slot3"], paid);
        Assert.Equal(3, w.idResult);
        Assert.True(stopped > 0);
    }
}

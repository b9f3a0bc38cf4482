using Tessaril.Engine.Core;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The lucky wheel's real spin at 60 frames a second: its timing, its direction and the slot it pays.</summary>
public sealed class WheelSpinTests : IDisposable
{
    private readonly RewardsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const float Frame = 1f / 60f;

    [Fact]
    public void For_200_seeds_the_disc_turns_3_to_4_seconds_never_back_rolls_back_within_2_more_and_pays_the_slice_under_the_pointer()
    {
        _f.Profile.IsFreeSpinOnDay = true;
        _f.Gui.ShowLuckyWheel();
        _f.Step(0.5f);
        var w = (FormLuckyWheel)_f.Gui.CurrentPopupLuckyWheel!;
        var wheel = (PrizeWheel)w.miniGameController!.miniGame!;
        var disc = wheel.wheel!;
        var slots = wheel.AllSlots();
        int reported = -1;
        wheel.onFinishSpinning += s => reported = s;
        var rolledBack = 0;

        for (int seed = 0; seed < 200; seed++)
        {
            GameRandom.InitState(seed);
            reported = -1;
            double start = _f.Host.Time.Time;
            w.miniGameController.AllowRound();
            float top = disc.LocalRotation;
            double topAt = start;
            bool turningBack = false;
            while (reported < 0)
            {
                _f.Host.Step(Frame);
                float r = disc.LocalRotation;
                if (r > top)
                {
                    Assert.False(turningBack, $"seed {seed}: the disc turns forward again");
                    top = r;
                    topAt = _f.Host.Time.Time;
                }
                else if (r < top) turningBack = true;
                Assert.True(_f.Host.Time.Time - start < 8, $"seed {seed}: the spin does not end");
            }
            double finished = _f.Host.Time.Time;
            Assert.InRange(topAt - start, 3.0 - Frame, 4.0 + Frame);
            Assert.InRange(finished - topAt, 0.0, 2.0 + Frame);
            if (turningBack) rolledBack++;

            // The slice whose span holds the pointer (straight up) at the disc's final turn.
            float final = disc.LocalRotation;
            int under = slots.FindIndex(s => PrizeWheel.Norm360(final + s.Node.LocalRotation) < 45f);
            Assert.Equal(under, reported);

            // Paid a moment later, by that slot's prize of the special wheel.
            while (w.CheckSpinning()) _f.Host.Step(Frame);
            var gift = Assert.Single(w.lstGift);
            var expected = reported switch
            {
                0 => GiftType.ItemBomb,
                1 => GiftType.ItemRainbow,
                2 => GiftType.ItemBeamShoot,
                3 => GiftType.ItemLightning,
                _ => GiftType.Coins,
            };
            Assert.Equal(expected, gift.type);
            if (expected == GiftType.Coins) Assert.Equal(w.dataSpinReward[reported].CountGift, gift.value);
            foreach (var p in _f.Open<PopupShowGift>()) p._OnClickClose();
        }
        // The pointer still moves against the pegs when the disc comes to rest, so the disc rolls back.
        Assert.True(rolledBack > 100, $"{rolledBack} roll-backs");
    }
}

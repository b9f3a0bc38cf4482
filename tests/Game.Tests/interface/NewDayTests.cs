using Tessaril.Engine.Storage;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

/// <summary>A new UTC day while the game runs gives what a restart on that day gives, once.</summary>
public sealed class NewDayTests
{
    private static readonly DateTime LateEvening = new(2024, 3, 7, 23, 59, 30, DateTimeKind.Utc);

    /// <summary>The day's counts all used up: ten free rewards, the free spin and the paid spins, a Stairway run.</summary>
    private static void DayUsedUp(PreferenceStore p)
    {
        p.SetInt(SavedKeys.Day, LateEvening.DayOfYear);
        p.SetString(SavedKeys.DayDate, "2024-03-07");
        p.SetInt(SavedKeys.FreeRewardCount, 10);
        p.SetInt(SavedKeys.TimesRewardSpinOnDay, 3);
        p.SetInt(SavedKeys.TimesJackpotSpinOnDay, 3);
        p.SetInt(KeyData.KEY_FIRST_SHOW_HEAVENT_EVENT, 1);
    }

    private static (int Free, bool Spin, int Rewarded, int Jackpot, EventState Stairway) DayCounts(DadorudIdavud p) =>
        (p.FreeRewardCount, p.IsFreeSpinOnDay, p.TimesRewardsSpin, p.TimesJackpotSpin, p.stairwayToHeaven.EvenState);

    private static void StartLevel(MapHost t)
    {
        DadorudIdavud.CurrentLevel = 24;
        t.Host.Scenes.LoadScene(GameScenes.Level);
        Assert.True(t.Host.RunUntil(() => LiveObject.IsLive(GameBoard.Instance) && GameBoard.Instance!.WController != null, 600));
    }

    [Theory]
    [InlineData("the map left open past midnight")]
    [InlineData("a map visit after midnight")]
    [InlineData("a level started after midnight")]
    [InlineData("a restart after midnight")]
    public void Past_midnight_the_days_counts_start_again_as_after_a_restart_and_the_daily_reward_opens_on_the_next_visit(string how)
    {
        using var t = new MapHost(topPassed: 25, utc: LateEvening, prefs: DayUsedUp);
        t.Profile.stairwayToHeaven.SetStateEvent(EventState.Playing);
        // The wheel has opened by itself once in this run.
        DadorudIdavud.isAutoShowSpin = true;
        t.Host.Run(0.5f);
        Assert.Equal((10, true, 3, 3, EventState.Playing), DayCounts(t.Profile));
        var shop = t.Map.popupShopHome!;
        Assert.Equal(FreeRewardPanel.InfoDone, shop.txtInfoFreeReward!.text);

        switch (how)
        {
            case "the map left open past midnight":
                t.Clock.Advance(TimeSpan.FromSeconds(40));
                t.Host.Run(1.1f);
                // The open shop page offers the day's rewards again.
                Assert.Equal(FreeRewardPanel.InfoShop, shop.txtInfoFreeReward.text);
                break;
            case "a map visit after midnight":
                StartLevel(t);
                t.Clock.Advance(TimeSpan.FromSeconds(40));
                t.Reload();
                break;
            case "a level started after midnight":
                t.Clock.Advance(TimeSpan.FromSeconds(40));
                StartLevel(t);
                break;
            case "a restart after midnight":
                t.Restart(() => t.Clock.Advance(TimeSpan.FromSeconds(40)));
                // A new run's statics.
                DadorudIdavud.isAutoShowSpin = false;
                GameScenes.RegisterAll(t.Host);
                BootObjects.Create();
                t.Host.StepFrames(2);
                t.Reload();
                break;
        }
        Assert.Equal((0, false, 0, 0, EventState.Prepare), DayCounts(t.Profile));

        // Once a day: what is taken after the reset stays taken.
        t.Profile.FreeRewardCount = 2;
        t.Host.Run(2f);
        Assert.Equal(2, t.Profile.FreeRewardCount);

        t.Reload();
        t.Host.Run(0.5f);
        Assert.Equal(["DailyRewardPU"], t.Windows());
        BubblesGuiController.Instance!.Node.GetComponentsInChildren<DailyRewardPU>(true).Single().Apply_Click();
        t.Host.Run(4.6f);
        // The new day's free spin: the wheel opens by itself again.
        Assert.Equal(["FormLuckyWheel"], t.Windows());
        Assert.Equal(2, t.Profile.FreeRewardCount);
    }
}

using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

/// <summary>The windows of a map visit that open by themselves come one at a time.</summary>
public sealed class VisitTurnsTests
{
    /// <summary>
    /// A player of 40 levels back after two weeks starts the game: on the first visit of the day the daily reward
    /// is due, the free spin untaken, the events' once-ever popups and the super sale not seen yet, and the
    /// bonus balls granted.
    /// </summary>
    private static GameTestHost ReturningPlayer()
    {
        var t = new GameTestHost();
        t.Prefs.SetInt(SavedKeys.TopPassedLevel, 39);
        t.Prefs.SetString(BonusBallController.KeyLastTimePlay, "22/2/2024");
        GameScenes.RegisterAll(t.Host);
        t.Host.Scenes.LoadScene(GameScenes.Boot);
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.Active.BuildIndex == GameScenes.Map, maxFrames: 600));
        return t;
    }

    /// <summary>The windows on screen: the dispatcher's and the home screen's bonus announcement.</summary>
    private static List<string> OnScreen(GameTestHost t)
    {
        var names = t.Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Where(w => w.IsOnScreen).Select(w => w.Node.Name).ToList();
        if (t.Host.Scenes.Active.FindObjectOfType<PopupBonusBallHome>() is { IsOnScreen: true }) names.Add(nameof(PopupBonusBallHome));
        return names;
    }

    private static bool Exists(GameTestHost t, string name) =>
        t.Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>(true).Any(w => w.Node.Name == name);

    /// <summary>What the player presses in the window on top: Claim in the daily reward, OK or the round close button elsewhere.</summary>
    private static Button? Answer(GameTestHost t, string top)
    {
        var root = top == nameof(PopupBonusBallHome)
            ? t.Host.Scenes.Active.FindObjectOfType<PopupBonusBallHome>()!.popup
            : t.Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().LastOrDefault(w => w.Node.Name == top && w.IsVisible && !w.close)?.Node;
        string[] names = top == "DailyRewardPU" ? ["Claim"] : ["Ok", "CloseButton"];
        return root?.GetComponentsInChildren<Button>().FirstOrDefault(b => names.Contains(b.Node.Name));
    }

    [Fact]
    public void A_returning_players_first_visit_of_a_day_shows_its_windows_one_at_a_time_each_built_after_the_one_before_closed()
    {
        using var t = ReturningPlayer();
        var order = new List<string>();
        var together = new List<string>();
        bool wheelBuiltEarly = false;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            var open = OnScreen(t);
            foreach (var name in open)
                if (!order.Contains(name)) order.Add(name);
            // The claim's reward window is the daily reward's own and may lie over it; nothing else shares the screen.
            if (open.Count > 1 && !open.SequenceEqual(["DailyRewardPU", "PopupShowGift"])) together.Add(string.Join(" + ", open));
            if (Exists(t, "FormLuckyWheel") && (Exists(t, "DailyRewardPU") || Exists(t, "PopupShowGift"))) wheelBuiltEarly = true;
            // Every half second the player answers the window on top, once it takes clicks.
            if (frame % 30 == 29 && open.Count > 0 && open[^1] != "PopupShowGift" && Answer(t, open[^1]) is { } button)
                t.Tap(button);
            else t.Host.Step(1f / 60f);
            if (frame > 120 && open.Count == 0 && !BubblesGuiController.Instance!.WaitingTurns.Any()) break;
        }
        Assert.Empty(together);
        Assert.False(wheelBuiltEarly, "the wheel was built while the daily reward was still there");
        Assert.Equal(["PopupJoinEventHeaven", "DailyRewardPU", "PopupShowGift", "FormLuckyWheel", "PopupEventFillOrange",
            "PopupSuperSalePack", nameof(PopupBonusBallHome)], order);
        Assert.Empty(OnScreen(t));
        Assert.True(MapController.Instance!.CanvasGroupHome!.blocksRaycasts);
    }
}

/*
 * Covers the star chest from its data to the end of its opening. A MapHost has to exist before
 * Chest is read, because the controller is a singleton taken from the running game. OpenWindow
 * shows the window, which draws a reward index from Chest.Rewards; a tap on its button pays that
 * reward, empties the chest and plays the opening. Where the amounts don't matter, Recording swaps
 * in rewards that note their own index, so a test can tell which one paid and how often.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Tests.Interface;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The star chest's rewards from its data, and its window: the draw, the payment and the opening.</summary>
public sealed class StarChestRewardTests
{
    private static StarChestController Chest => StarChestController.Instance!;

    private static StarChestWindowController OpenWindow(MapHost t)
    {
        BubblesGuiController.Instance!.ShowPopUp(StarChestWindowController.Template);
        t.Host.Run(0.3f);
        return t.Host.Scenes.Active.FindObjectOfType<StarChestWindowController>()!;
    }

    /// <summary>Rewards that record their own number when paid.</summary>
    private static List<GameReward> Recording(int count, List<int> paid)
    {
        // Binding resolves the name "Pay" to paid.Add, so invoking reward i appends i. The list
        // therefore keeps the order of payment and shows a double payment.
        var grants = new Dictionary<string, Action<int>> { ["Pay"] = paid.Add };
        return Enumerable.Range(0, count)
            .Select(i => new GameReward { ApplyRewardEvent = [new RewardCall("Pay", i)] }.Bind(grants, "test", $"rewards[{i}]"))
            .ToList();
    }

    [Fact]
    public void The_shipped_chest_holds_twenty_stars_and_five_rewards_with_their_pictures_and_each_reward_pays()
    {
        using var t = new MapHost(topPassed: 3);
        Assert.Equal(20, Chest.targetStarsCount);
        Assert.Equal(5, Chest.Rewards.Count);
        Assert.All(Chest.Rewards, r => Assert.True(r.IsBound));
        Assert.Empty(t.Logs.Problems);
        var w = OpenWindow(t);
        Assert.Equal(5, w.chestLines.Count);
        Assert.All(w.chestLines, l => Assert.False(l.rewardImage!.Node.ActiveSelf));

        var p = t.Profile;
        // Reads the saved counts rather than the booster objects, so a grant that wasn't stored
        // would not be noticed as a payment.
        int Boosters() => p.lstBoosterPack.Sum(b => t.Prefs.GetInt(((BoosterFunc)b.boosterFunc!).SaveKey, 0));
        foreach (var reward in Chest.Rewards)
        {
            p.lstGift.Clear();
            (int coins, int boosters, bool infinite) = (p.Coins, Boosters(), p.HasInfiniteLife());
            // Lives are lowered before the reward runs so that one paying lives can be seen as
            // Life above zero. Infinite life counts as a payment just when it was off before,
            // since an earlier reward in the loop may have turned it on.
            p.AddLifes(-5);
            reward.Invoke();
            Assert.True(p.Coins > coins || Boosters() > boosters || p.Life > 0 || (!infinite && p.HasInfiniteLife()));
        }
    }

    [Fact]
    public void Opening_pays_exactly_the_reward_drawn_empties_and_saves_the_chest_and_reports_it()
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, 20));
        var paid = new List<int>();
        // The rewards are replaced before the window opens, because opening it makes the draw.
        Chest.rewards = Recording(5, paid);
        var reports = new List<(int, int)>();
        Chest.ChangeStarsEvent += (s, target) => reports.Add((s, target));

        GameRandom.InitState(7);
        // The prediction holds while GameRandom gives the same sequence as Random for a seed and
        // the window's draw is the first use after seeding. Another random call in between would
        // shift the expected index.
        int expected = new Random(7).Next(0, 5);
        var w = OpenWindow(t);
        Assert.Equal(expected, w.rIndex);
        t.Tap(w.button!.GetComponent<Button>()!);
        // The second tap must do nothing: one payment and one report are expected below.
        t.Tap(w.button!.GetComponent<Button>()!);
        Assert.Equal([expected], paid);
        Assert.Equal(0, Chest.StarsInChest);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, t.Prefs.GetInt(StarChestController.starsCommitSaveKey, -1));
        Assert.Equal([(0, 20)], reports);
        Assert.False(w.button.ActiveSelf);
        Assert.False(w.canvasGroup!.blocksRaycasts);

        // The window shows the reward and closes by itself; the map's counter reads the empty chest.
        t.Host.Run(3.5f);
        Assert.Empty(t.Windows());
        Assert.Equal([expected], paid);
        Assert.Equal("0/20", t.Host.Scenes.Active.FindObjectOfType<StarChestGUIController>()!.chestStarsText!.text);
    }

    [Fact]
    public void Every_reward_is_as_likely_to_be_drawn()
    {
        using var t = new MapHost(topPassed: 3);
        Chest.rewards = Recording(4, new List<int>());
        var w = OpenWindow(t);
        // Seeding makes the counts repeatable. Four rewards over 4000 draws average 1000 each, and
        // the bounds allow ten per cent either way.
        GameRandom.InitState(11);
        var counts = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            w.RefreshWindow();
            counts[w.rIndex]++;
            // The index and the reward must stay a pair through redraws, or the window would show
            // one reward and pay another.
            Assert.Same(Chest.Rewards[w.rIndex], w.reward);
        }
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
    }

    [Fact]
    public void The_opening_squashes_bounces_back_opens_lights_pops_the_reward_waits_and_calls_back_once()
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, 20));
        var w = OpenWindow(t);
        t.Host.Run(1f);
        // The draw is overridden so the test knows which line's picture will pop.
        w.rIndex = 2;
        var chest = w.chest!;
        var picture = chest.Node.GetComponent<Image>()!;
        var line = w.chestLines[2].rewardImage!;
        float y0 = chest.anchoredPosition.Y;
        int calls = 0;
        w.Open(() => calls++);

        var marks = new Dictionary<string, double>();
        void Mark(string name, bool reached)
        {
            // Keeps the first time a state is reached; later frames in the same state don't move
            // the mark.
            if (reached && !marks.ContainsKey(name)) marks[name] = t.Host.Time.Time;
        }
        double start = t.Host.Time.Time;
        // The latest times allowed below add up to 0.40 + 0.02 + 0.55 + 2.05 = 3.02 seconds, so
        // the loop outlasts the whole opening.
        while (t.Host.Time.Time - start < 3.2)
        {
            t.Host.Step(1f / 60f);
            var s = chest.Node.LocalScale;
            // The bounce back starts in the frame the squash ends.
            Mark("squashed", s.X > 1.45f && s.Y < 0.55f);
            // Waiting for the squash first keeps a chest at its resting scale of 1 from counting
            // as bounced back.
            Mark("back", marks.ContainsKey("squashed") && Math.Abs(s.X - 1f) < 0.001f && Math.Abs(s.Y - 1f) < 0.001f);
            Mark("opened", picture.spriteName == w.openedChest && w.chestLight!.Node.ActiveSelf);
            Mark("popped", line.Node.ActiveSelf && line.Node.LocalScale.X > 1.49f);
            Mark("called", calls > 0);
        }
        Assert.Equal(["squashed", "back", "opened", "popped", "called"], marks.OrderBy(m => m.Value).Select(m => m.Key));
        double At(string name) => marks[name] - start;
        Assert.InRange(At("squashed"), 0.08, 0.14);
        Assert.InRange(At("back"), 0.33, 0.40);
        // A frame lasts about 0.0167 seconds, so the lid opens in the frame the bounce ends or in
        // the next one.
        Assert.InRange(At("opened") - At("back"), 0, 0.02);
        Assert.InRange(At("popped") - At("opened"), 0.48, 0.55);
        Assert.InRange(At("called") - At("popped"), 1.98, 2.05);
        Assert.Equal(1, calls);
        // The chest dropped while it bounced, and the light breathes between cos(pi/4) and 1.
        Assert.True(chest.anchoredPosition.Y > y0);
        // The cosine of pi/4 is about 0.707; the bounds leave a little room for rounding.
        Assert.InRange(w.chestLight!.color.a, 0.70f, 1.001f);
    }

    [Fact]
    public void Without_a_chest_picture_the_opening_calls_back_at_once()
    {
        using var t = new MapHost(topPassed: 3);
        var w = OpenWindow(t);
        w.chest = null;
        int calls = 0;
        w.Open(() => calls++);
        // No frame is stepped after Open, so the callback must have run inside the call itself.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_reward_calling_an_unknown_grant_is_an_error_naming_the_file_and_the_entry_and_the_rest_still_pays()
    {
        using var t = new MapHost(topPassed: 3);
        var data = new StarChestData
        {
            rewards = [new GameReward { ApplyRewardEvent = [new RewardCall("AddGold", 5), new RewardCall("AddCoins", 40)] }],
        };
        int coins = t.Profile.Coins;
        Chest.Load(data, StarChestData.ResourcePath);
        Assert.Contains(t.Logs.Problems, l => l.Kind == LogKind.Error && l.Text.Contains("Data/StarChestData") && l.Text.Contains("rewards[0]") && l.Text.Contains("AddGold"));
        Chest.ApplyChestReward(Chest.Rewards[0]);
        // Forty coins arrive, not 45: the unknown call adds nothing.
        Assert.Equal(coins + 40, t.Profile.Coins);
    }

    [Fact]
    public void A_negative_saved_count_reads_as_an_empty_chest_with_a_log_line()
    {
        using var t = new MapHost(topPassed: 3, prefs: p => p.SetInt(StarChestController.starsCommitSaveKey, -4));
        Assert.Equal(0, Chest.StarsInChest);
        Assert.Contains(t.Logs.Problems, l => l.Text.Contains("star chest"));
    }

    [Fact]
    public void A_pack_from_the_chest_adds_to_the_stored_count_even_when_the_booster_object_is_stale()
    {
        using var t = new MapHost(topPassed: 3);
        var booster = (BoosterFunc)t.Profile.lstBoosterPack[0].boosterFunc!;
        // Loads the object's count before the preference changes underneath it, which is what
        // makes it stale.
        booster.LoadCount();
        // Another booster object of the same id (the level's footer) spent and saved meanwhile.
        t.Prefs.SetInt(booster.SaveKey, 7);
        Chest.AddBoosterPack(new BoosterPack { boosterId = booster.id, count = 2, boosterFunc = booster });
        // 7 stored plus 2 from the pack gives 9, so the count is read again from the preferences
        // before adding. Adding to the object's older count would overwrite the 7.
        Assert.Equal(9, t.Prefs.GetInt(booster.SaveKey, 0));
        // A null pack and a pack without a booster are both ignored, and the stored 9 stays.
        Chest.AddBoosterPack(null);
        Chest.AddBoosterPack(new BoosterPack { count = 2 });
        Assert.Equal(9, t.Prefs.GetInt(booster.SaveKey, 0));
    }
}

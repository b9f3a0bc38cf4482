/*
 * Drives the hunt window and the home button through real taps and frames, on a chest table the
 * tests write themselves. Hunter seeds the saves with a week, keys and opened chests; a map visit
 * then shows the button or, for an unfinished old hunt, the window itself. Open and Claim wait out
 * the popups, so the tests must let frames run before they read texts or coins. The expected
 * numbers all follow from the thresholds 5, 10 and 20.
 */
using System.Text.Json;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Tests.Interface;
using static Tessaril.Game.Tests.Events.EventsHost;

namespace Tessaril.Game.Tests.Events;

/// <summary>The hunt window's chests, texts and main button, and the home button's keys, on the map.</summary>
public sealed class TreasureHuntWindowTests
{
    private static readonly DateTime Tuesday = Utc(2025, 1, 7, 10);
    private const int ThisWeek = 202502;

    /// <summary>A data folder whose chests need 5, 10 and 20 keys; chest i pays 10 x (i + 1) coins and a bomb.</summary>
    private static string Thresholds(TempDir dir)
    {
        var config = new[] { 5, 10, 20 }.Select((keys, i) => new
        {
            id = i,
            keys,
            lstGifts = new object[] { new { type = "Coins", value = 10 * (i + 1) }, new { type = "ItemBomb", value = 1 } },
        });
        return MapHost.DataWith(dir, ("Data/TreasuresHuntData.json", JsonSerializer.Serialize(new { config })));
    }

    /// <summary>
    /// The saves are written before the profile is read, so the game starts in the middle of a
    /// hunt. A null list of opened chests writes no flags, and a null time means the Tuesday above,
    /// a hunt day of ThisWeek.
    /// </summary>
    private static EventsHost Hunter(TempDir dir, int keys, int week = ThisWeek, bool[]? opened = null, DateTime? at = null) =>
        new(topPassed: 15, utc: at ?? Tuesday, resourceDir: Thresholds(dir), developer: true, prefs: p =>
        {
            p.SetInt(KeyData.keyWeeksTreasureHuntEvent, week);
            p.SetInt(KeyData.keyKeysTreasuresCollected, keys);
            for (int i = 0; i < (opened?.Length ?? 0); i++) p.SetInt(KeyData.keyTreasureOpened + i, opened![i] ? 1 : 0);
        });

    /// <summary>
    /// For a hunt whose window does not come up by itself. The wait lets the popup finish opening
    /// before a test taps it.
    /// </summary>
    private static PopupTreasuresHunt Open(EventsHost t)
    {
        t.Gui.ShowPopupTreasureHunt();
        t.Host.Run(0.4f);
        return t.Window<PopupTreasuresHunt>()!;
    }

    /// <summary>
    /// The main button opens the gift popup, which must play out and close by itself within the 5
    /// seconds; until then it covers the hunt window.
    /// </summary>
    private static void Claim(EventsHost t, PopupTreasuresHunt w)
    {
        t.Tap(w.txtBtn!);
        t.Host.Run(5f);
        Assert.DoesNotContain("PopupShowGift", t.Windows());
    }

    [Fact]
    public void Twelve_keys_light_two_chests_which_are_claimed_in_turn_then_the_window_asks_for_8_more_for_the_third()
    {
        // The folder is declared before the host, so it is disposed after it and the data files
        // stay in place while the game runs.
        using var dir = new TempDir();
        using var t = Hunter(dir, 12);
        t.VisitMap();
        var w = Open(t);
        Assert.Equal([true, true, false], w.lstBoxItems.Select(b => b.objLight!.ActiveSelf));
        Assert.Equal((0, 0, w.strCanOpen, "Claim"), (w.indexGift, w.indexTarget, w.txtDes!.text, w.txtBtn!.text));
        Assert.Equal("1D 13H", w.txtTime!.text);
        Assert.True(w.objBtnClose!.ActiveSelf);
        // The window measures its bar against the last chest: 12 of 20 keys is 0.6.
        Assert.Equal(0.6f, w.imgFillAmount!.fillAmount, 3);

        int coins = t.Profile.Coins;
        t.Tap(w.txtBtn);
        // A short wait catches the gift popup while it is still up; chest 0 uses the skin named 1.
        t.Host.Run(0.3f);
        Assert.Equal("1", PopupShowGift.instance!.animChest!.skin);
        t.Host.Run(5f);
        Assert.Equal(coins + 10, t.Profile.Coins);
        Assert.True(t.Profile.CheckOpenedTreasure(0));
        Assert.False(w.lstBoxItems[0].Node.ActiveSelf);
        Assert.Equal((1, 1, "Claim"), (w.indexGift, w.indexTarget, w.txtBtn.text));
        // Read before the second claim, so the single record belongs to the first chest.
        Assert.Single(t.Records("logger.jsonl"), r => r.ToString().Contains(PopupTreasuresHunt.CoinFlow, StringComparison.Ordinal));

        Claim(t, w);
        // Chest 0 paid 10 coins and chest 1 pays 20, which makes 30 in all.
        Assert.Equal(coins + 30, t.Profile.Coins);
        // With no reached chest left to claim, indexGift turns to -1, while indexTarget moves on
        // to chest 2, which lacks 20 - 12 = 8 keys.
        Assert.Equal((-1, 2), (w.indexGift, w.indexTarget));
        Assert.Equal(("Win levels to collect 8 more keys to open the third chest!", "Play!"), (w.txtDes.text, w.txtBtn.text));
        Assert.True(w.IsOpened());
    }

    [Fact]
    public void With_every_chest_opened_the_hunt_reads_finished_and_continue_closes_the_window()
    {
        using var dir = new TempDir();
        using var t = Hunter(dir, 25, opened: [true, true, true]);
        t.VisitMap();
        var w = Open(t);
        Assert.Equal((w.strEndFinish, "Continue", "Finished"), (w.txtDes!.text, w.txtBtn!.text, w.txtTime!.text));
        Assert.True(w.isEndEvent);
        t.Tap(w.txtBtn);
        t.Host.Run(0.5f);
        Assert.Empty(t.Windows());
        Assert.Equal(25, t.Profile.KeysTreasuresHunt);
    }

    [Fact]
    public void A_new_weeks_tuesday_with_last_weeks_chest_reached_offers_it_then_starts_the_new_hunt()
    {
        using var dir = new TempDir();
        // Last week's 12 keys reach chests 0 and 1, and only chest 0 was opened, so chest 1 is
        // still owed. The map visit opens the window for it without a call to Open.
        using var t = Hunter(dir, 12, week: ThisWeek - 1, opened: [true, false, false]);
        t.VisitMap();
        var w = t.Window<PopupTreasuresHunt>()!;
        Assert.NotNull(w);
        Assert.Equal((w.strEndHaveChest, "Claim", "Finished"), (w.txtDes!.text, w.txtBtn!.text, w.txtTime!.text));
        // Without a close button the owed chest has to be claimed before the window can go.
        Assert.False(w.objBtnClose!.ActiveSelf);
        Assert.False(MapController.Instance!.UILeft!.btnTreasures!.Node.ActiveSelf);

        Claim(t, w);
        // Chest 2 needs 20 keys and the old hunt can win no more, so nothing is left to offer
        // after chest 1.
        Assert.Equal((w.strEndFinish, "Continue"), (w.txtDes.text, w.txtBtn.text));
        t.Tap(w.txtBtn);
        t.Host.Run(0.5f);
        Assert.Empty(t.Windows());
        // The new week begins only once the old window has closed, and it clears the keys and the
        // opened flags together.
        Assert.Equal((ThisWeek, 0), (t.Profile.WeekTreasureHuntEvent, t.Profile.KeysTreasuresHunt));
        Assert.False(t.Profile.CheckOpenedTreasure(0));
        Assert.True(MapController.Instance.UILeft.btnTreasures.Node.ActiveSelf);
    }

    [Fact]
    public void Play_on_the_current_hunt_without_a_reached_chest_opens_the_next_levels_start()
    {
        using var dir = new TempDir();
        using var t = Hunter(dir, 3);
        t.VisitMap();
        var w = Open(t);
        Assert.Equal(("Win levels to collect 2 more keys to open the first chest!", "Play!"), (w.txtDes!.text, w.txtBtn!.text));
        t.Tap(w.txtBtn);
        t.Host.Run(0.5f);
        Assert.Equal(["PlayGameLv"], t.Windows().Where(n => n != "PopupTreasures").ToList());
        // CurrentLevel counts from one lower than indexLevelPlaying, so both name the same level
        // here.
        Assert.Equal(VariableSystem.indexLevelPlaying - 1, DadorudIdavud.CurrentLevel);
    }

    [Fact]
    public void The_home_button_runs_its_bar_and_badge_up_to_the_keys_won_4_s_after_it_shows()
    {
        using var dir = new TempDir();
        using var t = Hunter(dir, 3);
        // The key total is now 7 while the button last showed 3. It therefore starts at 3 of 5 =
        // 0.6 and has 4 keys to run up.
        t.Profile.AddKeyTreasuresHunt(4);
        t.VisitMap();
        var b = MapController.Instance!.UILeft!.btnTreasures!;
        Assert.True(b.Node.ActiveSelf);
        Assert.Equal((5, 0.6f), (b.keysNeed, b.imgFillAmount!.fillAmount));
        Assert.False(b.objCountGift!.ActiveSelf);
        Assert.True(b.animAddKeys!.Node.ActiveSelf);
        t.Host.Run(3.5f);
        Assert.Equal(0.6f, b.imgFillAmount.fillAmount);
        t.Host.Run(2f);
        // 7 keys pass the 5 needed, so the bar stops at 1. The shown count is saved as 7, and the
        // badge counts the one chest reached.
        Assert.Equal((7, 1f), (t.Profile.keysTreasureCollectSaved, b.imgFillAmount.fillAmount));
        Assert.True(b.objCountGift.ActiveSelf);
        Assert.Equal("1", b.txtCountGift!.text);
        Assert.False(b.animAddKeys.Node.ActiveSelf);
    }
}

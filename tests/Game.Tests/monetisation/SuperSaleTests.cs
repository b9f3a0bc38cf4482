/*
 * Moves the host's clock and writes the two stored countdowns, the sale's and the pause's, to see
 * which of them the super sale checker leaves running. The checker decides as soon as it is added
 * to a node, so stored dates and the first-sale flag must be in place before Check is called. Most
 * tests use a bare host and build the checker, popup and label themselves; the last one buys
 * through the map's own popup and the store window.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>The super sale's schedule on the clock, its popup and label, and the end of the offer once bought.</summary>
public sealed class SuperSaleTests
{
    /// <summary>
    /// Both are prefixes: a countdown is stored as two entries, the key with "_start_time" and with
    /// "_finish_time" added.
    /// </summary>
    private const string Sale = CheckerSuperSalePack.KeyTimerEvent, Pause = CheckerSuperSalePack.KeyTimerWaitNext;

    /// <summary>
    /// The scenes are registered but none is loaded, so no map creates a checker or popup of its
    /// own. The caller disposes the host.
    /// </summary>
    private static GameTestHost Bare()
    {
        var h = new GameTestHost();
        GameScenes.RegisterAll(h.Host);
        return h;
    }

    /// <summary>
    /// The start is put one day before the finish: -0.5 days gives a start 1.5 days ago and a
    /// finish half a day ago. A finish 3 days ahead has its start 2 days ahead, so only the finish
    /// is meaningful here.
    /// </summary>
    private static void Store(GameTestHost h, string key, TimeSpan fromNow)
    {
        var now = h.Clock.UtcNow;
        CustomPlayerPrefs.SetDateTime(key + "_start_time", now + fromNow - TimeSpan.FromDays(1));
        CustomPlayerPrefs.SetDateTime(key + "_finish_time", now + fromNow);
    }

    /// <summary>Time left of the countdown stored under the key, or null when none is stored.</summary>
    private static TimeSpan? Stored(GameTestHost h, string key) =>
        CustomPlayerPrefs.HasKey(key + "_finish_time") ? CustomPlayerPrefs.GetDateTime(key + "_finish_time") - h.Clock.UtcNow : null;

    private static CheckerSuperSalePack Check() => new Node("CheckerSuperSalePack").AddComponent<CheckerSuperSalePack>();

    /// <summary>Before the check: the sale's and the pause's countdown (time to their finish, none when null) and the first-sale flag.</summary>
    public static TheoryData<string, double?, double?, bool, bool, double?, double?> Schedule => new()
    {
        // situation, sale finish (days from now), pause finish, first sale; shows, sale left, pause left (days)
        { "first check ever", null, null, true, true, 5, null },
        { "sale running", 3, null, false, true, 3, null },
        { "sale ended while closed", -0.5, null, false, false, null, 2 },
        { "pause running", null, 1, false, false, null, 1 },
        { "pause ended while closed", null, -0.5, false, true, 5, null },
        { "neither stored", null, null, false, false, null, 2 },
    };

    /// <summary>
    /// A countdown that ran out while the game was closed is followed by a full one counted from
    /// the check: a sale that ended half a day ago leaves a pause of 2 days, not 1.5. The days are
    /// compared exactly, which relies on stepped frames leaving h.Clock still.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schedule))]
    public void Each_situation_at_a_check_leaves_one_live_countdown_and_the_sale_shown_or_not(string situation, double? sale, double? pause, bool first,
        bool shows, double? saleLeft, double? pauseLeft)
    {
        using var h = Bare();
        // A missing flag means the first sale is yet to come; a stored 0 means it has been used,
        // and then empty countdowns lead to a pause instead of a sale.
        if (!first) CustomPlayerPrefs.SetInt(CheckerSuperSalePack.KeyFirstShow, 0);
        if (sale is { } s) Store(h, Sale, TimeSpan.FromDays(s));
        if (pause is { } p) Store(h, Pause, TimeSpan.FromDays(p));

        var checker = Check();
        Assert.Equal(shows, checker.IsShowing);
        // A few frames later nothing else has fired: the same single countdown.
        h.Host.StepFrames(5);
        Assert.True(shows == checker.IsShowing, situation);
        Assert.Equal(saleLeft, Stored(h, Sale)?.TotalDays);
        Assert.Equal(pauseLeft, Stored(h, Pause)?.TotalDays);
        // The fallback of 1 makes this fail if the flag was never written, so the first check must
        // store the 0 itself.
        Assert.Equal(0, h.Prefs.GetInt(CheckerSuperSalePack.KeyFirstShow, 1));
    }

    [Fact]
    public void A_sale_that_ends_while_playing_pauses_two_days_then_a_new_sale_starts()
    {
        using var h = Bare();
        var checker = Check();
        Assert.True(checker.IsShowing);

        // The extra second carries the clock past the finish, and the checker notices it in the
        // frames that follow.
        h.Clock.Advance(TimeSpan.FromDays(5) + TimeSpan.FromSeconds(1));
        h.Host.StepFrames(2);
        Assert.False(checker.IsShowing);
        Assert.Null(Stored(h, Sale));
        // Four decimals of a day forgive the extra second, which is about 0.00001 days.
        Assert.Equal(2, Stored(h, Pause)!.Value.TotalDays, 4);

        h.Clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromSeconds(1));
        h.Host.StepFrames(2);
        Assert.True(checker.IsShowing);
        Assert.Null(Stored(h, Pause));
        Assert.Equal(5, Stored(h, Sale)!.Value.TotalDays, 4);
    }

    [Fact]
    public void A_countdown_whose_dates_do_not_read_counts_as_none_with_one_line()
    {
        using var h = Bare();
        CustomPlayerPrefs.SetInt(CheckerSuperSalePack.KeyFirstShow, 0);
        // The entries exist but hold no dates. The checker has to remove them, since Stored gives
        // null only when the finish entry is gone, and then it goes on as if neither countdown was
        // stored: a pause of 2 days.
        CustomPlayerPrefs.SetString(Sale + "_start_time", "yesterday");
        CustomPlayerPrefs.SetString(Sale + "_finish_time", "soon");

        var checker = Check();

        Assert.False(checker.IsShowing);
        Assert.Null(Stored(h, Sale));
        Assert.Equal(2, Stored(h, Pause)!.Value.TotalDays, 4);
        Assert.Single(h.Logs.Problems, l => l.Text.Contains("super sale", StringComparison.Ordinal));
    }

    [Fact]
    public void The_popup_shows_five_days_and_the_label_four_days_23_hours_a_moment_later()
    {
        using var h = Bare();
        Check();
        var popup = new Node("Popup").AddComponent<PopupSuperSale>();
        popup.txtTimer = new Node("Time", popup.Node).AddComponent<Text>();
        var label = new Node("Label").AddComponent<ButtonSuperSale>();
        label.txtTimer = new Node("Time", label.Node).AddComponent<Text>();
        h.Host.StepFrames(1);
        Assert.Equal("5d 0h", popup.txtTimer.text);

        // The time left is cut to whole hours, not rounded: one second off 5 days leaves 4 days
        // 23:59:59, shown as 4d 23h.
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        h.Host.StepFrames(1);
        Assert.Equal("4d 23h", label.txtTimer.text);
        Assert.Equal((4, 23), (label.days, label.hours));
    }

    [Fact]
    public void Buying_the_sale_pack_closes_the_popup_and_hides_the_sale_on_every_later_visit()
    {
        using var h = new Monetisation.StoreHost();
        // The popup opens by itself on the first visit, so the map needs time to run before it is
        // looked up.
        h.Run(0.5f);
        var popup = PopupSuperSale.Instance!;
        Assert.True(popup.IsOpened(), "the first visit opens the sale");
        var icon = h.Host.Scenes.Active.FindObjectOfType<UIRight>()!.objIconSuperSale!;
        Assert.True(icon.ActiveSelf);

        h.Tap(popup.Node.Find("Panel/Buy")!.GetComponent<Button>()!);
        h.TakeOffer();

        // The popup may be destroyed by now, so it is asked whether it is open only while it
        // lives.
        Assert.False(LiveObject.IsLive(popup) && popup.IsOpened());
        Assert.True(h.Profile.IsBoughtSuperSalePack);
        Assert.False(icon.ActiveSelf);
        Assert.False(MapController.Instance!.popupShopHome!.objSuperSalePack!.ActiveSelf);
        // Loading the map again shows that the purchase outlasts the scene. The checker still
        // reports a sale after it, so IsShowing alone does not tell whether the offer may be seen.
        h.Load(GameScenes.Map);
        Assert.True(CheckerSuperSalePack.Instance!.IsShowing, "the clock keeps cycling");
        Assert.False(h.Host.Scenes.Active.FindObjectOfType<UIRight>()!.objIconSuperSale!.ActiveSelf);
        Assert.Null(PopupSuperSale.Instance);
    }
}

/*
 * Drives the map's leaderboard page against a loopback server that answers with made-up boards.
 * LeaderboardHost boots the game and opens the map, Boards picks the global or local reply by the
 * query, and Show selects a tab and waits for home input to return, which is the page's sign that
 * loading is over. The fetched boards are kept on the profile, so they outlive the page when Visit
 * loads the map again. The tests count the requests the server saw to tell a fetch from a board
 * shown from memory.
 */
using System.Text.Json;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;
using Tessaril.Game.Tests.Online;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The map scene with its leaderboard page, the user API on a loopback server (or none).</summary>
public sealed class LeaderboardHost : GameTestHost
{
    public LeaderboardHost(LoopbackServer? server, string name = "Tester", int topPassed = 14)
        : base(settings: server == null ? null : Net.AllOn(server))
    {
        // The prefs go in before the boot objects are created, so that a profile starting up finds
        // them.
        Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        // An empty name writes no key at all, which is the state of a player who has never entered
        // one.
        if (name.Length > 0) Prefs.SetString(SavedKeys.NamesUser, name);
        GameScenes.RegisterAll(Host);
        BootObjects.Create();
        Host.StepFrames(2);
        Visit();
    }

    /// <summary>Opens the map scene (again) and lets its start settle.</summary>
    public void Visit()
    {
        Host.Scenes.LoadScene(GameScenes.Map);
        Host.Run(0.3f);
    }

    /// <summary>
    /// Looked up afresh on each use, because Visit replaces the page and a kept reference would
    /// point at the old one.
    /// </summary>
    public PopupLeaderboard Page => PopupLeaderboard.Instance!;
    public DadorudIdavud Profile => DadorudIdavud.Instance!;
    public CanvasGroup Home => MapController.Instance!.CanvasGroupHome!;

    /// <summary>Steps frames while real time passes, until the condition holds.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 10) => Net.WaitFor(Host, condition, seconds);

    /// <summary>The rows now in view, by position.</summary>
    public List<ItemLeadboardView> Rows =>
        Page.scroller!.ActiveCells.OfType<ItemLeadboardView>().OrderBy(r => r.indexLB).ToList();

    public List<string> Windows() =>
        Host.Scenes.Active.Root.GetComponentsInChildren<PopUpsController>().Where(w => w.IsOpened()).Select(w => w.Node.Name).ToList();
}

public sealed class LeaderboardPageTests
{
    /// <summary>
    /// The query strings by which the server's list of requests tells the two boards apart; both
    /// use the same path.
    /// </summary>
    private const string Global = "", Local = "?Country=";

    /// <summary>A board reply: ranks 1 to count, levels falling from top, names with a prefix.</summary>
    private static string Board(int count, int top, string prefix, string? ownId = null, int ownRank = 0) =>
        JsonSerializer.Serialize(new
        {
            data = Enumerable.Range(1, count).Select(r => new
            {
                Id = r == ownRank && ownId != null ? ownId : prefix + r,
                Rank = r,
                Name = prefix + r,
                Avatar = r % 12,
                Level = Math.Max(1, top - (r - 1) * top / count),
                Star = r,
            }),
        });

    /// <summary>
    /// The delays let a test decide which reply arrives last.
    /// </summary>
    private static Func<SeenRequest, Reply> Boards(string global, string local, TimeSpan globalDelay = default, TimeSpan localDelay = default) =>
        r => r.Query.StartsWith("?Country", StringComparison.Ordinal) ? new Reply(200, local, localDelay) : new Reply(200, global, globalDelay);

    private static int Asked(LoopbackServer s, string query) => s.Seen.Count(r => r.Path == WHS.urlGetLeaderboard && r.Query == query);

    /// <summary>Selects a tab and waits until the page has shown it (home input back on, the wait over).</summary>
    private static void Show(LeaderboardHost h, int tab)
    {
        // Selecting a tab turns home input off until its board or an error is shown, so its return
        // marks the end. The extra 0.1 seconds let the rows settle.
        h.Page.OnTabSelect(tab);
        Assert.True(h.WaitFor(() => h.Home.blocksRaycasts));
        h.Host.Run(0.1f);
    }

    [Fact]
    public void Each_board_is_fetched_once_per_run_and_a_later_visit_shows_it_from_memory_after_the_wait()
    {
        using var server = new LoopbackServer { Answer = Boards(Board(50, 100, "G"), Board(30, 80, "L")) };
        using var h = new LeaderboardHost(server);
        Show(h, PopupLeaderboard.TabGlobal);
        Assert.Equal("G1", h.Rows[0].txtName!.text);
        Show(h, PopupLeaderboard.TabLocal);
        Assert.Equal("L1", h.Rows[0].txtName!.text);
        Show(h, PopupLeaderboard.TabGlobal);

        // Reloads the map: the page is new and empty, but the profile still holds both boards.
        h.Visit();
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        Assert.False(h.Home.blocksRaycasts);
        // Nothing may show after 0.9 seconds and the board must be there after 1.1, so the wait
        // from memory lasts about one second.
        h.Host.Run(0.9f);
        Assert.Empty(h.Rows);
        Assert.True(h.Page.objLoading!.ActiveSelf);
        h.Host.Run(0.2f);
        Assert.Equal("G1", h.Rows[0].txtName!.text);
        Assert.True(h.Home.blocksRaycasts);
        Assert.Equal((1, 1), (Asked(server, Global), Asked(server, Local)));
    }

    /// <summary>
    /// Levels in this board fall by 100 a rank, from 2000 to 100 at rank 20. A player's level is
    /// the passed levels plus one, so 15 and 99 both lie below the last entry and get an estimate,
    /// while the listed player gets rank 7 although level 15 would not earn it.
    /// </summary>
    [Theory]
    [InlineData(14, true, "7")]
    [InlineData(14, false, "Top 90% User")]
    [InlineData(98, false, "Top 15% User")]
    public void A_listed_player_shows_the_listed_rank_and_a_player_below_everyone_the_estimate(int topPassed, bool listed, string rank)
    {
        using var server = new LoopbackServer();
        // The host comes before the answer because the board needs the GUID of its profile.
        using var h = new LeaderboardHost(server, topPassed: topPassed);
        // The server answers on its own threads, outside the game's run: the reply is made here.
        var reply = new Reply(200, Board(20, 2000, "G", listed ? h.Profile.GUID : null, 7));
        server.Answer = _ => reply;
        Show(h, PopupLeaderboard.TabGlobal);
        Assert.Equal(rank, h.Page.txtRank!.text);
        // A player below the last entry is not added as a row, so the count stays at 20.
        Assert.Equal(20, h.Page._data.Count);
        Assert.Equal(rank, h.Profile.StrTopGlobal);
        // The rank text is kept per board: loading the global one leaves the local one empty.
        Assert.Equal("", h.Profile.StrTopLocal);
    }

    [Fact]
    public void An_unlisted_level_500_player_goes_in_at_the_first_lower_level_and_the_board_stays_at_1000()
    {
        // Entry r has level 900 - (r - 1) * 900 / 1000 in whole numbers: rank 446 has 500 and rank
        // 447 has 499. The player at level 500 goes in behind the equal entry and takes rank 447.
        using var server = new LoopbackServer { Answer = Boards(Board(1000, 900, "G"), "") };
        using var h = new LeaderboardHost(server, topPassed: 499);
        Show(h, PopupLeaderboard.TabGlobal);
        var data = h.Page._data;
        Assert.Equal(1000, data.Count);
        int at = data.FindIndex(d => d.Name == "Tester");
        Assert.Equal((at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Page.txtRank!.text);
        Assert.Equal(500, data[at].Level);
        Assert.True(data[at + 1].Level < 500);
        Assert.True(data[at - 1].Level >= 500);
        // The added row makes 1001 entries, so the last one, G1000, is cut and G999 ends the list.
        Assert.Equal("G999", data[^1].Name);

        // Scrolled from end to end, the list keeps no more row views than fit in it plus two.
        var list = h.Page.scroller!;
        for (float p = 0; p <= list.ScrollSize; p += 211f)
        {
            list.ScrollPosition = p;
            h.Host.Step(1f / 60f);
        }
        list.ScrollPosition = list.ScrollSize;
        h.Host.Step(1f / 60f);
        // Rows needed to cover the view, plus one for a row cut off at both edges.
        int fit = (int)MathF.Ceiling(list.ViewportSize / PopupLeaderboard.CellSize) + 1;
        Assert.InRange(list.CreatedCellCount, fit - 2, fit + 2);
        Assert.Equal("G999", h.Rows[^1].txtName!.text);
    }

    [Fact]
    public void Rows_one_and_two_show_cups_and_row_three_its_number_and_odd_entries_are_plain_rows()
    {
        using var server = new LoopbackServer();
        using var h = new LeaderboardHost(server, topPassed: -1);
        // The player is listed third, so no row is added.
        string body = """{"data":[{"Id":"a","Rank":1,"Name":"<b>Ann</b>","Avatar":2,"Level":50},{"Id":"b","Rank":-4,"Avatar":99,"Level":-3},{"Id":"ME","Rank":3,"Name":"Cy","Avatar":-1,"Level":10}]}""";
        // The match is case-sensitive, so only the Id "ME" is replaced and the "Name" keys are
        // left alone.
        var reply = new Reply(200, body.Replace("ME", h.Profile.GUID));
        server.Answer = _ => reply;
        Show(h, PopupLeaderboard.TabGlobal);
        var rows = h.Rows;
        Assert.Equal(3, rows.Count);
        // Cups go by position and not by the rank sent: the second entry says -4 and still gets
        // the silver one.
        Assert.Equal([true, true, false], rows.Select(r => r.imgCup!.Node.ActiveSelf));
        Assert.Equal(["", "", "3"], rows.Select(r => r.txtRank!.text));
        Assert.Equal([SocialArt.CupGold, SocialArt.CupSilver], rows.Take(2).Select(r => r.imgCup!.spriteName));
        // Markup in a name is kept as plain text, and a missing name becomes an empty one.
        Assert.Equal(["<b>Ann</b>", "", "Cy"], rows.Select(r => r.txtName!.text));
        Assert.Equal(["50", "-3", "10"], rows.Select(r => r.txtLevel!.text));
        // Avatar numbers outside the known ones, here 99 and -1, fall back to avatar 0, while the
        // level -3 above is shown as sent.
        Assert.Equal([AvatarArt.Name(2), AvatarArt.Name(0), AvatarArt.Name(0)], rows.Select(r => r.imgAvt!.spriteName));
        Assert.Equal("3", h.Page.txtRank!.text);
        Assert.DoesNotContain(h.Logs.Problems, p => p.Kind == LogKind.Error);
    }

    [Fact]
    public void Without_an_address_the_page_shows_no_connection_and_the_popup_once_per_run()
    {
        using var h = new LeaderboardHost(null);
        // The counter is static and may already have moved in other tests, so only its difference
        // matters; it must not change at all without an address.
        long started = Http.Started;
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        h.Host.Run(0.5f);
        Assert.True(h.Page.objNoInternet!.ActiveSelf);
        Assert.False(h.Page.objLoading!.ActiveSelf);
        Assert.Equal(PopupProfile.NeedsConnection, h.Page.txtRank!.text);
        Assert.True(h.Home.blocksRaycasts);
        Assert.Contains("PopupNoInternet", h.Windows());

        // A second visit in the same run still shows the page's own panel, but the popup has had
        // its one showing.
        h.Visit();
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        h.Host.Run(0.5f);
        h.Page.OnTabSelect(PopupLeaderboard.TabLocal);
        h.Host.Run(0.5f);
        Assert.DoesNotContain("PopupNoInternet", h.Windows());
        Assert.True(h.Page.objNoInternet.ActiveSelf);
        Assert.Equal(started, Http.Started);
    }

    /// <summary>
    /// Four ways to fail: an error status with a good body, an entry without rank or level, an
    /// empty list, and text that is not JSON.
    /// </summary>
    public static TheoryData<int, string> BadReplies => new()
    {
        { 500, Board(5, 50, "G") },
        { 200, """{"data":[{"Id":"a","Name":"A"}]}""" },
        { 200, """{"data":[],"Rank":1}""" },
        { 200, "Rank: not json" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_failed_load_shows_no_connection_and_the_board_is_asked_again_after_the_other_tab(int status, string body)
    {
        using var server = new LoopbackServer();
        // Only the global board fails; the local one answers, so the test can move to a tab that
        // works and back.
        server.Answer = r => r.Query.Length > 0 ? new Reply(200, Board(5, 50, "L")) : new Reply(status, body);
        using var h = new LeaderboardHost(server);
        Show(h, PopupLeaderboard.TabGlobal);
        Assert.True(h.Page.objNoInternet!.ActiveSelf);
        Assert.Equal(PopupProfile.NeedsConnection, h.Page.txtRank!.text);
        Assert.Null(h.Profile.DataPulled);
        // The popup is for a missing connection, while a failed reply shows only the panel in the
        // page.
        Assert.DoesNotContain("PopupNoInternet", h.Windows());

        // Selecting the tab that is already open does not ask again, so the count stays at 1;
        // leaving it and coming back is what makes the second request.
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        h.Host.Run(0.3f);
        Assert.Equal(1, Asked(server, Global));

        Show(h, PopupLeaderboard.TabLocal);
        Assert.False(h.Page.objNoInternet.ActiveSelf);
        server.Answer = Boards(Board(5, 50, "G"), Board(5, 50, "L"));
        Show(h, PopupLeaderboard.TabGlobal);
        Assert.Equal(2, Asked(server, Global));
        Assert.Equal("G1", h.Rows[0].txtName!.text);
    }

    [Fact]
    public void The_selected_tab_only_turns_the_home_input_back_on()
    {
        using var server = new LoopbackServer { Answer = Boards(Board(5, 50, "G"), Board(5, 50, "L")) };
        using var h = new LeaderboardHost(server);
        Show(h, PopupLeaderboard.TabGlobal);
        // Switched off by hand to show that selecting the open tab turns it on again at once,
        // without a wait.
        h.Home.blocksRaycasts = false;
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        Assert.True(h.Home.blocksRaycasts);
        Assert.False(h.Page.objLoading!.ActiveSelf);
        // The board has five entries at levels 50, 40, 30, 20 and 10; the player at level 15 goes
        // in before the last, which makes six rows.
        Assert.Equal(6, h.Rows.Count);
    }

    [Fact]
    public void A_first_visit_without_a_name_asks_for_one_without_Close_and_loads_after_OK()
    {
        using var server = new LoopbackServer { Answer = Boards(Board(5, 50, "G"), Board(5, 50, "L")) };
        using var h = new LeaderboardHost(server, name: "");
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        h.Host.Run(0.5f);
        var entry = PopupEnterName.Instance!;
        // Without Close the player cannot get past the window without a name, and the board is not
        // requested until OK.
        Assert.False(entry.objBtnClose!.ActiveSelf);
        Assert.Equal(0, Asked(server, Global));

        entry.ipField!.text = "Neo42";
        entry._OnClickOk();
        Assert.True(h.WaitFor(() => h.Rows.Count == 6));
        Assert.Equal(1, Asked(server, Global));
        Assert.Equal("Neo42", h.Page.txtName!.text);
    }

    [Fact]
    public void Each_reply_fills_its_own_tab_whichever_ends_last()
    {
        using var server = new LoopbackServer
        {
            Answer = Boards(Board(5, 50, "G"), Board(5, 50, "L"), globalDelay: TimeSpan.FromMilliseconds(800)),
        };
        using var h = new LeaderboardHost(server);
        // The global request goes out first but is held for 800 milliseconds, so the local board,
        // chosen 0.1 seconds later, is on screen when the global reply arrives.
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        h.Host.Run(0.1f);
        Show(h, PopupLeaderboard.TabLocal);
        Assert.True(h.WaitFor(() => h.Profile.DataPulled != null));
        // Leaves time for the late reply's display step to run, so that a wrong overwrite of the
        // local rows would be caught.
        h.Host.Run(1.2f);

        Assert.Equal("G1", h.Profile.DataPulled!.data[0].Name);
        Assert.Equal("L1", h.Profile.DataLbLocalPulled!.data[0].Name);
        Assert.Equal("L1", h.Rows[0].txtName!.text);
        Show(h, PopupLeaderboard.TabGlobal);
        Assert.Equal("G1", h.Rows[0].txtName!.text);
        Assert.Equal((1, 1), (Asked(server, Global), Asked(server, Local)));
    }

    [Fact]
    public void A_scene_change_during_the_wait_or_the_request_touches_nothing_left_behind()
    {
        using var server = new LoopbackServer { Answer = Boards(Board(5, 50, "G"), Board(5, 50, "L"), localDelay: TimeSpan.FromMilliseconds(400)) };
        using var h = new LeaderboardHost(server);
        Show(h, PopupLeaderboard.TabGlobal);
        h.Visit();
        h.Page.OnTabSelect(PopupLeaderboard.TabGlobal);
        // Half a second falls inside the wait of about one second before a board from memory is
        // shown, so the tab change interrupts it.
        h.Host.Run(0.5f);
        h.Page.OnTabSelect(PopupLeaderboard.TabLocal);
        h.Host.Run(0.05f);
        // The local reply is held for 400 milliseconds, so the scene goes while that request is
        // still running.
        h.Host.Scenes.LoadScene(GameScenes.Map);
        Assert.True(h.WaitFor(() => Http.InFlight == 0));
        // Gives anything left over from the old page time to run and log an error if it touches
        // destroyed objects.
        h.Host.Run(1.5f);
        Assert.DoesNotContain(h.Logs.Problems, p => p.Kind == LogKind.Error);
        // The reply of the abandoned request is not stored.
        Assert.Null(h.Profile.DataLbLocalPulled);
    }
}

/*
 * Plays the sign-in, choice and sign-out windows against a loopback server and checks three things
 * after each path: the profile, the requests seen and the overlay. SignIn opens the save popup,
 * signs in with the made-up account and waits for the fetch. A usable record of the same account
 * leads to a choice between server and device; no record leads straight to an upload; a bad or
 * foreign one changes nothing. The last tests feed in very large records to check the size limit
 * and what is kept of the rows.
 */
using Tessaril.Engine.Net;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Scenes;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

/// <summary>
/// The sign-in and cloud save windows with the developer's made-up account, against a loopback user API. The wait
/// overlay must be down at the end of every path.
/// </summary>
public sealed class CloudSaveTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly ProfileHost _ph;
    private readonly DadorudIdavud _p;
    private readonly BannerSttConnect _banner;

    /// <summary>
    /// The sign-in state and the popup count are static, so they are reset before anything is
    /// built. The passed level must be in the prefs before the profile starts and reads it. Every
    /// test then begins with 120 coins and top passed level 24.
    /// </summary>
    public CloudSaveTests()
    {
        WFB.Reset();
        _ph = new ProfileHost(developer: true, settings: Net.AllOn(_server, s => s.developerFakeSignIn = true));
        // Passed levels count from 0: 24 is uploaded as Level 25 and shown on a card as "Level
        // 26", the level to play next. In the other direction, a record's Level 10 becomes 9 and
        // shows as "Level 11".
        _ph.Prefs.SetInt(ProfileHost.Key("toppassedlevel"), 24);
        _p = _ph.StartProfile();
        _p.AddCoins(120);
        BubblesGuiController.CountPopupOpening = 0;
        BubblesGuiController.Build();
        _banner = AccountTemplates.AddBanner(new Node("BannerCanvas"));
        _ph.Host.Step(1f / 60f);
    }

    /// <summary>
    /// Static state outlives the host, so it is cleared for the next test. The host goes before the
    /// server, so nothing is left to call a closed server.
    /// </summary>
    public void Dispose()
    {
        WFB.Reset();
        BubblesGuiController.CountPopupOpening = 0;
        _ph.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The account id that the made-up sign-in yields. A record must carry exactly this IdSocial to
    /// be accepted.
    /// </summary>
    private string FakeId => "dev-" + _ph.Host.Device.UniqueIdentifier;

    private bool OverlayUp => UILoading.Prefab.instance is { IsAlive: true, ActiveSelf: true };

    /// <summary>
    /// A popup on its way out can still be in the scene with its close flag set, so it is not
    /// counted as open.
    /// </summary>
    private List<T> Open<T>() where T : PopUpsController =>
        _ph.Host.Scenes.Active.Root.GetComponentsInChildren<T>(false).Where(w => w.IsAlive && !w.close).ToList();

    private void Settle() => Net.Settle(_ph.Host);

    private void Run(float seconds) => _ph.Host.Run(seconds);

    /// <summary>
    /// Only the fetch gets the test's answer; any other request, such as an upload, gets an empty
    /// 200. The popup is returned even if the sign-in has closed it, so that tests can check
    /// whether it is still alive.
    /// </summary>
    private PopupSignIn SignIn(Func<SeenRequest, Reply> getUser)
    {
        _server.Answer = r => r.Path == WHS.urlGetUser ? getUser(r) : new Reply(200, "");
        BubblesGuiController.Instance!.ShowPopupSaveProcess();
        Run(0.3f);
        var popup = Assert.Single(Open<PopupSignIn>());
        popup._OnClickSignInFb();
        Settle();
        Run(0.5f);
        // A reply may start the next request (the upload) after the first wait.
        Settle();
        return popup;
    }

    /// <summary>
    /// Only level 0 has a star row, which lets a test see what a passed level without a row
    /// receives.
    /// </summary>
    private string ServerRecord => $$"""{"Id":"old","IdSocial":"{{FakeId}}","Level":10,"Coin":500,"Bomb":2,"Beamshot":3,"Firerow":4,"Rainbow":5,"LevelProcess":[{"Level":0,"Stars":3}]}""";

    /// <summary>
    /// A 200 reply with a message instead of a record counts as "no save yet", not as a failure, so
    /// the account is stored and the device record goes up.
    /// </summary>
    [Fact]
    public void A_first_sign_in_without_a_server_save_connects_and_uploads_the_device_record()
    {
        var popup = SignIn(_ => new Reply(200, """{"code":"1","msg":"no user"}"""));

        Assert.Equal(FakeId, _p.IdSocial);
        var get = Assert.Single(_server.Seen, r => r.Path == WHS.urlGetUser);
        Assert.Equal("?Id=" + _p.GUID + "&IdSocial=" + FakeId, get.Query);
        var put = Assert.Single(_server.Seen, r => r.Method == "PUT");
        Assert.Equal(FakeId, Net.Json(put.Body).GetProperty("IdSocial").GetString());
        Assert.False(popup.IsAlive);
        Assert.Equal("Successfully Connected", _banner.txtMess!.text);
        Assert.False(OverlayUp);
    }

    [Fact]
    public void Choosing_the_server_save_applies_it_and_reloads_the_map()
    {
        _ph.Host.Scenes.Register(GameScenes.Map, "Map", _ => { });
        var loader = SceneLoader.Build();
        SignIn(_ => new Reply(200, ServerRecord));
        var choose = Assert.Single(Open<PopupSyncData>());
        Assert.Equal(("Level 11", "500"), (choose.itemServer!.txtLvCur!.text, choose.itemServer.txtCoin!.text));
        Assert.Equal(("Level 26", "120"), (choose.itemCur!.txtLvCur!.text, choose.itemCur.txtCoin!.text));
        // The items follow the order Bomb, Beamshot, Firerow, Rainbow of the record, which holds
        // 2, 3, 4 and 5.
        Assert.Equal(["+2", "+3", "+4", "+5"], choose.itemServer.arrItem.Select(i => i.txtCount!.text));

        choose.itemServer._OnClickSync();
        Run(0.3f);
        var confirm = Assert.Single(Open<PopupConfirmSyncData>());
        Assert.Equal("Server progress will overwrite your current progress", confirm.txtDes!.text);
        confirm._OnClickConfirm();
        Run(0.3f);
        // Confirming closes the windows at once and leaves the overlay up; the record is in place
        // and the overlay gone only after the further wait.
        Assert.True(OverlayUp);
        Assert.Empty(Open<PopupSyncData>());
        Assert.Empty(Open<PopupSignIn>());
        Run(1.5f);

        Assert.Equal((500, 9, FakeId), (_p.Coins, _p.TopPassedLevel, _p.IdSocial));
        // Level 0 takes its 3 stars from the record. Level 5 is passed, since the top is now 9,
        // but has no row and gets 1 star.
        Assert.Equal((3, 1), (_p.GetLevelStars(0), _p.GetLevelStars(5)));
        Assert.False(confirm.IsAlive);
        Assert.False(OverlayUp);
        Assert.True(loader.loading);
        // The server already holds the chosen save, so nothing is sent back.
        Assert.DoesNotContain(_server.Seen, r => r.Method == "PUT");
    }

    [Fact]
    public void Choosing_the_device_save_uploads_it_and_keeps_the_scene()
    {
        SignIn(_ => new Reply(200, ServerRecord));
        var choose = Assert.Single(Open<PopupSyncData>());
        choose.itemCur!._OnClickSync();
        Run(0.3f);
        var confirm = Assert.Single(Open<PopupConfirmSyncData>());
        Assert.Equal("Current progress will overwrite your server progress", confirm.txtDes!.text);
        confirm._OnClickConfirm();
        Settle();
        Run(0.5f);

        var put = Assert.Single(_server.Seen, r => r.Method == "PUT");
        // The upload carries level 25 for top passed level 24, while the profile itself stays as
        // it was.
        Assert.Equal((25, 120), (Net.Json(put.Body).GetProperty("Level").GetInt32(), Net.Json(put.Body).GetProperty("Coin").GetInt32()));
        Assert.Equal((120, 24, FakeId), (_p.Coins, _p.TopPassedLevel, _p.IdSocial));
        Assert.Empty(Open<PopUpsController>());
        Assert.False(OverlayUp);
    }

    /// <summary>
    /// The first row has a readable body but a failing status; the others arrive with 200 and are
    /// empty, not JSON, or cut off in the middle. None may pass for "no save yet", because that
    /// would upload the device record over a save that may exist.
    /// </summary>
    [Theory]
    [InlineData(500, """{"Level":3}""")]
    [InlineData(200, "")]
    [InlineData(200, "<html>busy</html>")]
    [InlineData(200, """{"Level":"three""")]
    public void A_failed_or_unreadable_fetch_stores_nothing_and_uploads_nothing(int status, string body)
    {
        var popup = SignIn(_ => new Reply(status, body));
        Assert.Equal("", _p.IdSocial);
        Assert.DoesNotContain(_server.Seen, r => r.Method == "PUT");
        Assert.False(popup.IsAlive);
        Assert.Empty(Open<PopUpsController>());
        Assert.False(OverlayUp);
    }

    [Fact]
    public void A_late_fetch_fails_after_its_time_out()
    {
        float before = WHS.TimeOut;
        // The limit is static, so it is put back in the finally block even when an assertion
        // fails. The reply comes after 3 s, ten times the limit set here.
        WHS.TimeOut = 0.3f;
        try
        {
            var popup = SignIn(_ => new Reply(200, ServerRecord, TimeSpan.FromSeconds(3)));
            Assert.False(popup.IsAlive);
            Assert.Equal("", _p.IdSocial);
            Assert.False(OverlayUp);
        }
        finally { WHS.TimeOut = before; }
    }

    /// <summary>
    /// Closing the choice is not a sign-in: the account stays empty, and the sign-in popup is still
    /// open along with the message.
    /// </summary>
    [Fact]
    public void Closing_the_choice_keeps_the_device_progress_and_says_so()
    {
        SignIn(_ => new Reply(200, ServerRecord));
        Assert.Single(Open<PopupSyncData>())._OnClickClose();
        Run(0.4f);
        Assert.Single(Open<PopupMessage>());
        Assert.Single(Open<PopupSignIn>());
        Assert.Equal("", _p.IdSocial);
        Assert.False(OverlayUp);
    }

    [Fact]
    public void Without_a_sign_in_service_the_popup_says_so_and_stays_open()
    {
        _ph.Host.Settings.developerFakeSignIn = false;
        var popup = SignIn(_ => new Reply(200, ServerRecord));
        Assert.True(popup.IsAlive);
        Assert.Equal(PopupSignIn.TextNotAvailable, popup.txtDes!.text);
        // The popup stops before the fetch, so the server must not have seen a single request.
        Assert.Empty(_server.Seen);
        Assert.False(OverlayUp);
    }

    [Fact]
    public void Signing_out_forgets_the_account_and_the_settings_panel_follows()
    {
        // An empty object counts as "no save yet", so this is a short way to a connected account.
        SignIn(_ => new Reply(200, "{}"));
        BubblesGuiController.Instance!.ShowSettings();
        Run(0.3f);
        var panel = _ph.Host.Scenes.Active.Root.GetComponentInChildren<PopupSetting>()!;
        // The two buttons exclude each other: saving is offered while signed out, signing out
        // while signed in.
        Assert.Equal((false, true), (panel.objBtnSave!.ActiveSelf, panel.objSignOut!.ActiveSelf));
        Assert.Equal("Id: " + _ph.Host.Device.UniqueIdentifier, panel.txtId!.text);

        panel._OnClickSignOut();
        Run(0.3f);
        Assert.Single(Open<PopupDisconnectSync>())._OnClickDisconnect();
        Run(0.3f);
        Assert.True(OverlayUp);
        Run(1f);

        Assert.Equal("", _p.IdSocial);
        Assert.False(WFB.IsLoggedIn);
        // This is the panel opened before the sign-out, so it has to switch its buttons without
        // being opened again.
        Assert.Equal((true, false), (panel.objBtnSave.ActiveSelf, panel.objSignOut.ActiveSelf));
        Assert.Equal("Successfully Disconnected", _banner.txtMess!.text);
        Assert.False(OverlayUp);
    }

    [Fact]
    public void Closing_the_sign_out_popup_while_it_waits_takes_the_overlay_down()
    {
        _p.IdSocial = "someone";
        BubblesGuiController.Instance!.ShowPopupDisconnect();
        Run(0.3f);
        var popup = Assert.Single(Open<PopupDisconnectSync>());
        popup._OnClickDisconnect();
        // The popup is destroyed while its wait is running, so its normal ending never comes and
        // the overlay must come down with it. The run afterwards is longer than a whole sign-out
        // takes.
        Node.Destroy(popup.Node);
        Run(1.5f);
        Assert.False(OverlayUp);
    }

    private List<string> Problems(LogCapture log) => log.Problems.Select(l => l.Text).ToList();

    public static TheoryData<string, string> ForeignRecords => new()
    {
        // case, the record's ids ({0} is this player's account, {1} this install)
        { "another account that has nothing", """ "Id":"other","IdSocial":"someone-else","Level":0,"Coin":0 """ },
        { "this install, another account", """ "Id":"{1}","IdSocial":"someone-else","Level":40,"Coin":9000 """ },
        { "no account", """ "Id":"{1}","IdSocial":"","Level":40,"Coin":9000 """ },
        { "no account named", """ "Id":"{1}","Level":40,"Coin":9000 """ },
        { "the account in other letters", """ "Id":"other","IdSocial":"{2}","Level":40,"Coin":9000 """ },
    };

    /// <summary>
    /// Only the account decides: a matching install id does not help, a missing or empty IdSocial
    /// is refused, and so is the same id in capitals. The record with level 0 and no coins shows
    /// that even an empty foreign save is not taken for "no save yet".
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignRecords))]
    public void A_record_of_another_account_is_neither_offered_nor_applied(string name, string ids)
    {
        string record = "{" + ids.Trim().Replace("{0}", FakeId).Replace("{1}", _p.GUID).Replace("{2}", FakeId.ToUpperInvariant())
            + ""","Bomb":9,"LevelProcess":[{"Level":0,"Stars":3}]}""";
        using var log = new LogCapture();
        var popup = SignIn(_ => new Reply(200, record));

        Assert.Equal((120, 24, ""), (_p.Coins, _p.TopPassedLevel, _p.IdSocial));
        Assert.Empty(Open<PopUpsController>());
        Assert.False(popup.IsAlive, name);
        Assert.DoesNotContain(_server.Seen, r => r.Method == "PUT");
        Assert.Single(Problems(log), t => t.Contains("another account", StringComparison.Ordinal));
        Assert.False(OverlayUp);
    }

    /// <summary>
    /// Calls the profile directly, past the check made after the fetch, so the profile must compare
    /// the accounts itself. If applied, this record would wipe the coins and the passed levels.
    /// </summary>
    [Fact]
    public void The_profile_refuses_a_record_of_another_account_handed_to_it()
    {
        _p.IdSocial = "mine";
        int bombs = _p.LoadCountBooster(0);
        using var log = new LogCapture();
        _p.SyncDataServer(new InfoUser { IdSocial = "theirs", Level = 0, Coin = 0, Bomb = 50 });
        Assert.Equal((120, 24, bombs), (_p.Coins, _p.TopPassedLevel, _p.LoadCountBooster(0)));
        Assert.Single(Problems(log), t => t.Contains("not of the signed-in account", StringComparison.Ordinal));
    }

    [Fact]
    public void The_choice_cards_name_whose_progress_each_is()
    {
        _p.UserName = "Zoe";
        // The name holds an escaped line break. The card drops it, keeps the first 15 characters,
        // "AdaLovelace the", and adds three dots.
        SignIn(_ => new Reply(200, ServerRecord.Replace("\"Level\":10", "\"Name\":\"Ada\\nLovelace the Great\",\"Level\":10", StringComparison.Ordinal)));
        var choose = Assert.Single(Open<PopupSyncData>());
        Assert.Equal(("AdaLovelace the...", "Zoe"), (choose.itemServer!.txtName!.text, choose.itemCur!.txtName!.text));

        choose.itemServer._OnClickSync();
        Run(0.3f);
        Assert.Equal("AdaLovelace the...", Assert.Single(Open<PopupConfirmSyncData>()).itemDataSync!.txtName!.text);
    }

    /// <summary>A record of this account with the given number of star rows (levels counting up from 0 and round again).</summary>
    private byte[] LargeRecord(int rows, int levelsRound)
    {
        using var body = new MemoryStream();
        void Put(string text) => body.Write(System.Text.Encoding.UTF8.GetBytes(text));
        Put($$"""{"Id":"old","IdSocial":"{{FakeId}}","Name":"Ada","Level":250,"Coin":500,"LevelProcess":[""");
        // Rows of the first round have 2 stars and repeated ones 3, so the stars tell which row of
        // a level was kept.
        for (int i = 0; i < rows; i++) Put((i > 0 ? "," : "") + "{\"Level\":" + (i % levelsRound) + ",\"Stars\":" + (i < levelsRound ? 2 : 3) + "}");
        Put("""],"PremiumPass":[{"Level":3,"GiftedLevels":[""");
        for (int i = 0; i < 1000; i++) Put((i > 0 ? "," : "") + "{\"Level\":" + i + ",\"IsGiftedFree\":true}");
        Put("]}]}");
        return body.ToArray();
    }

    [Fact]
    public void A_50_MB_record_is_refused_unread_and_changes_nothing()
    {
        // Each row takes about 27 bytes, so two million of them come to roughly 55 MB.
        var record = LargeRecord(2_000_000, 2_000_000);
        Assert.True(record.Length > 50_000_000);
        using var log = new LogCapture();
        var popup = SignIn(_ => new Reply(200, "", Bytes: record));

        Assert.Equal((120, 24, ""), (_p.Coins, _p.TopPassedLevel, _p.IdSocial));
        Assert.False(popup.IsAlive);
        Assert.Empty(Open<PopUpsController>());
        Assert.Single(Problems(log), t => t.Contains($"larger than {Http.SavedRecordLimit} bytes", StringComparison.Ordinal));
        Assert.False(OverlayUp);
    }

    [Fact]
    public void A_record_under_the_limit_is_read_on_the_worker_with_rows_only_for_the_level_list()
    {
        // About 12 MB: 5000 different levels, each repeated 100 times.
        var record = LargeRecord(500_000, 5000);
        Assert.InRange(record.Length, 10_000_000, Http.SavedRecordLimit);
        _server.Answer = _ => new Reply(200, "", Bytes: record);
        HttpOperation? answered = null;
        // Both callbacks store the operation, so a failure ends the wait as well and then shows up
        // in the type check below.
        _p.StartCoroutine(WHS.IEGetUser(_p.GUID, FakeId, r => answered = r, r => answered = r));
        Assert.True(Net.WaitFor(_ph.Host, () => answered != null));

        var (reply, info) = Assert.IsType<CloudSave.Answer>(answered!.Parsed);
        Assert.Equal(CloudSave.Reply.ServerSave, reply);
        int levels = GameConstructSet.Instance!.levels!.Count;
        // The first row of each level of the list, in order; the rows for levels past it, and repeats, are dropped.
        Assert.Equal(Enumerable.Range(0, levels), info!.LevelProcess.Select(r => r.Level));
        // Two stars everywhere means the first row won; a later repeat would have brought 3.
        Assert.All(info.LevelProcess, r => Assert.Equal(2, r.Stars));
        // The record lists 1000 gifted levels, and only as many as the premium pass allows are
        // kept.
        Assert.Equal(_p.levelLimitPremiumPass, info.PremiumPass.Single().GiftedLevels.Count);

        // The account must be set first, or the profile would refuse the record as another
        // account's.
        _p.IdSocial = FakeId;
        _p.SyncDataServer(info);
        Assert.Equal((500, 249), (_p.Coins, _p.TopPassedLevel));
        // The last level of the list keeps its 2 stars. The next one had a row in the record, but
        // it was dropped, so it reads 1.
        Assert.Equal((2, 1), (_p.GetLevelStars(levels - 1), _p.GetLevelStars(levels)));
    }
}

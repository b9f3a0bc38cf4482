/*
 * Checks the requests that carry user data: the gate before an upload, the uploaded record, the
 * escaping of query values and the country lookup. Saved progress is written to the prefs before
 * StartProfile, which takes it into the profile, while names and countries are set on the profile
 * afterwards. After a WHS call Net.Settle has to finish the requests before server.Seen or the
 * profile is checked.
 */
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

public class UserDataTests
{
    /// <summary>
    /// At 18 passed levels the name decides: with "Ada" the gate opens, without a name it stays
    /// shut. At 19 it opens without a name. StopPushData closes it even at 30, and -1, a player who
    /// has passed nothing, is refused.
    /// </summary>
    [Theory]
    [InlineData(-1, "", false, false)]
    [InlineData(18, "Ada", false, true)]
    [InlineData(18, "", false, false)]
    [InlineData(19, "", false, true)]
    [InlineData(30, "", true, false)]
    [InlineData(2698, "", false, true)]
    public void The_upload_gate(int topPassed, string name, bool stopPushData, bool can)
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, topPassed);
        var p = ph.StartProfile();
        p.UserName = name;
        // A static switch keeps its value between cases, so every case sets it, also to false.
        WHS.StopPushData = stopPushData;
        Assert.Equal(can, WHS.IsCanPutData);
    }

    [Fact]
    public void The_gate_refuses_above_the_level_limit()
    {
        using var ph = new ProfileHost();
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, 30);
        var p = ph.StartProfile();
        // The limit equals the 30 levels already passed, and that is enough to close the gate.
        p.levelLimit = 30;
        Assert.False(WHS.IsCanPutData);
    }

    /// <summary>
    /// A stored pass level of 0 yields no gifted levels, but 3 yields 4, one more than the number
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 4)]
    public void The_uploaded_record_carries_every_level_and_the_pass_levels(int passLevel, int gifted)
    {
        using var server = new LoopbackServer();
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        ph.Prefs.SetInt(SavedKeys.TopPassedLevel, 18);
        ph.Prefs.SetInt("KEY_LEVEL_SEASON_PREMIUM", passLevel);
        var p = ph.StartProfile();
        // The letter outside ASCII shows that the name survives the encoding of the body.
        p.UserName = "Zoë";
        WHS.PostInfoUser(p);
        Net.Settle(ph.Host);

        var put = Assert.Single(server.Seen);
        Assert.Equal(("PUT", WHS.urlUpdateInfoUser, "application/json", "text/json"), (put.Method, put.Path, put.Header("Content-Type"), put.Header("Accept")));
        var body = Net.Json(put.Body);
        // A top passed level of 18 gives 19 entries, since levels count from 0, and the Level
        // field is 19 too.
        Assert.Equal(19, body.GetProperty("LevelProcess").GetArrayLength());
        Assert.Equal(19, body.GetProperty("Level").GetInt32());
        Assert.Equal("Zoë", body.GetProperty("Name").GetString());
        var pass = Assert.Single(body.GetProperty("PremiumPass").EnumerateArray());
        Assert.Equal(gifted, pass.GetProperty("GiftedLevels").GetArrayLength());
        // The names are compared in order, so a moved property fails like a missing one.
        Assert.Equal(["Id", "IdSocial", "Name", "Country", "Level", "Avatar", "Star", "LevelProcess", "Coin", "Bomb", "Rainbow", "Firerow", "Beamshot",
            "Dailyreward", "Spinwheel", "Piggybank", "PremiumPass"], body.EnumerateObject().Select(x => x.Name));
    }

    [Fact]
    public void Query_values_are_escaped_and_the_country_board_names_the_stored_country()
    {
        using var server = new LoopbackServer();
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        var p = ph.StartProfile();
        p.Country = "";
        var ok = new List<string>();
        // The characters & and = would otherwise split the query; they become %26 and %3D, and the
        // space becomes %20, not a plus sign.
        WHS.GetUserFromServer(p, "a&b=c", "x y", r => ok.Add(r.Text), null);
        WHS.GetLeaderboardGlobal(p, false, null, null);
        // With true the Country parameter is sent even when the stored country is empty; with
        // false it is left out.
        WHS.GetLeaderboardGlobal(p, true, null, null);
        Net.Settle(ph.Host);

        // Sorted because the three requests may arrive in any order.
        var queries = server.Seen.Select(r => r.Path + r.Query).OrderBy(x => x, StringComparer.Ordinal).ToList();
        Assert.Equal([WHS.urlGetLeaderboard, WHS.urlGetLeaderboard + "?Country=", WHS.urlGetUser + "?Id=a%26b%3Dc&IdSocial=x%20y"], queries);
        Assert.Single(ok);
    }

    /// <summary>
    /// A good reply is stored in upper case, de as DE. An error status, a value that isn't a
    /// two-letter code and a body that is no JSON leave the country empty.
    /// </summary>
    [Theory]
    [InlineData(200, """{"status":"success","countryCode":"de","query":"1.2.3.4"}""", "DE")]
    [InlineData(500, """{"countryCode":"FR"}""", "")]
    [InlineData(200, """{"countryCode":"Germany"}""", "")]
    [InlineData(200, "<html>", "")]
    public void The_country_is_kept_only_from_a_good_reply(int status, string body, string country)
    {
        using var server = new LoopbackServer();
        server.Answer = _ => new Reply(status, body);
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        var p = ph.StartProfile();
        WHS.GetCountry(p);
        Net.Settle(ph.Host);
        Assert.Equal(country, p.Country);
        Assert.Equal("/json", Assert.Single(server.Seen).Path);

        // With a country stored no request is made.
        p.Country = "IT";
        WHS.GetCountry(p);
        Net.Settle(ph.Host);
        // The count is still the one request from before, so the second call sent nothing.
        Assert.Single(server.Seen);
    }
}

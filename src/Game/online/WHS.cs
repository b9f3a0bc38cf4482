/*
 * Builds addresses under the configured user API and runs each request as a coroutine that polls
 * the operation once per step until it is done. The two uploads first pass IsCanPutData, then
 * append their data to the local record file, then go through Put; the saved record, the
 * leaderboard and the deletion go through Read, which hands the operation to a success or an error
 * callback. The country lookup has its own routine and writes its result into the player record.
 * Timeout, erased flag and connection listeners live in the run's state, while the stop flag lives
 * in the preferences.
 */
using System.Collections;
using System.Text;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>The geolocation reply; only the country code is used.</summary>
[Serializable]
public sealed class GeoData
{
    public string status = "";
    public string countryCode = "";
    public string query = "";
}

/// <summary>
/// Client of the user API: uploads the player record and the level stars, reads a saved record and the leaderboard,
/// deletes an account's record, and looks up the country once. Each request runs as a routine on the caller's
/// component and ends with it. The API trusts the ids it is sent: it has no authentication of its own.
/// </summary>
public static class WHS
{
    public delegate void WebCallback(HttpOperation request);

    public const string KeyStopPushData = "StopPushData";
    public const string Prefix = "/tessarilshooter/api2/user/";
    public const string urlUpdateInfoUser = Prefix + "index.php";
    public const string urlUpdateLevelProcess = Prefix + "updateleveldata.php";
    public const string urlGetUser = Prefix + "getuserinfo.php";
    public const string urlDeleteUser = Prefix + "deleteuser.php";
    public const string urlGetLeaderboard = Prefix + "getleaderboard.php";

    /// <summary>Seconds before a read is given up (uploads keep the client's default).</summary>
    public static float TimeOut { get => S.TimeOut; set => S.TimeOut = value; }

    /// <summary>True: an account was connected; false: signed out.</summary>
    public static event Action<bool>? OnConnected { add => S.OnConnected += value; remove => S.OnConnected -= value; }

    /// <summary>
    /// Envelope of an entry in the local user-data file. The network request never carries it: an
    /// upload sends only the body, and a deletion puts its ids in the query string.
    /// </summary>
    internal sealed record Upload(string request, string id, object body);

    internal sealed record SocialId(string IdSocial);

    private static PreferenceStore Prefs => HostServices.Prefs;

    /// <summary>
    /// Kept in the preference store, not in the run's state. A missing key reads as 0, so uploads
    /// are not stopped until the flag is set.
    /// </summary>
    public static bool StopPushData
    {
        get => Prefs.GetInt(KeyStopPushData, 0) == 1;
        set => Prefs.SetInt(KeyStopPushData, value ? 1 : 0);
    }

    /// <summary>The address of a user API path, or "" when no user API is set.</summary>
    private static string Api(string path)
    {
        // Trailing slashes are cut because the paths begin with one. Callers test the result's
        // length before adding a query, so an unset API stays an empty address instead of becoming
        // a bare "?Id=...".
        string root = HostServices.Settings.userApiUrl;
        return root.Length == 0 ? "" : root.TrimEnd('/') + path;
    }

    /// <summary>
    /// Escapes a query value so that it cannot break the query apart: "A&amp;B" becomes "A%26B",
    /// and null becomes an empty value.
    /// </summary>
    private static string Q(string value) => Uri.EscapeDataString(value ?? "");

    /// <summary>Whether uploads may happen now.</summary>
    public static bool IsCanPutData
    {
        get
        {
            if (IsDataDeleted) return false;
            if (StopPushData)
            {
                RkDebug.Log("KO DAY DATA DO HACK::");
                return false;
            }
            // TopPassedLevel counts from 0, so adding 1 gives the number of passed levels. With
            // neither a social id nor a user name, 18 gives 19 and is refused, while 19 gives 20
            // and goes on to the limit check. Without a player the count is 0 and both names are
            // empty, so the answer is false.
            var p = DadorudIdavud.Instance;
            int passed = (p?.TopPassedLevel ?? -1) + 1;
            if (passed < 20 && string.IsNullOrEmpty(p?.IdSocial) && string.IsNullOrEmpty(p?.UserName)) return false;
            // A count equal to the level limit may still be uploaded; one above it is refused.
            return passed <= (p?.levelLimit ?? 2700);
        }
    }

    public static void PostInfoUser(Component component)
    {
        bool can = IsCanPutData;
        RkDebug.Log("====> CAN PUT: " + (can ? "True" : "False"));
        var p = DadorudIdavud.Instance;
        if (!can || p == null || !LiveObject.IsLive(component)) return;
        // The record is built and written to JSON before the routine starts, so play that goes on
        // during the request does not alter what is sent. The local entry is appended first and
        // therefore does not depend on the upload's outcome.
        var info = BuildInfoUser(p);
        LocalRecordFile.Append(LocalRecordFile.UserDataFile, new Upload("updateinfouser", p.GUID, info));
        component.StartCoroutine(Put(Api(urlUpdateInfoUser), OnlineJson.Write(info), null));
    }

    public static void PostLevelProcess(Component component)
    {
        var p = DadorudIdavud.Instance;
        if (!IsCanPutData || p == null || !LiveObject.IsLive(component)) return;
        var list = p.GetLevelsProcess();
        LocalRecordFile.Append(LocalRecordFile.UserDataFile, new Upload("updateleveldata", p.GUID, list));
        // The body is only the level list, so the player's id has to travel in the query.
        string url = Api(urlUpdateLevelProcess);
        if (url.Length > 0) url += "?Id=" + Q(p.GUID);
        component.StartCoroutine(Put(url, OnlineJson.Write(list), request =>
            RkDebug.Log("======> LVPROCESS - SERVER: " + (request.IsSuccess ? Log.Head(request.Text) : "ERROR"))));
    }

    private static IEnumerator Put(string url, string body, Action<HttpOperation>? done)
    {
        var request = Http.Send(new HttpRequestSpec
        {
            Method = "PUT",
            Url = url,
            Body = Encoding.UTF8.GetBytes(body),
            ContentType = "application/json",
            Headers = [new("Accept", "text/json")],
        });
        while (!request.IsDone) yield return null;
        // An empty address means no user API is set, which is not worth a warning. The done
        // callback runs after success and failure alike, so it must check the result itself.
        if (!request.IsSuccess && url.Length > 0) Log.Warning($"upload to {url} failed: {request.Error}");
        done?.Invoke(request);
    }

    public static void GetUserFromServer(Component component, string id, string idSocial, WebCallback? callbackSuccess, WebCallback? callbackError)
    {
        // With a component that is no longer live nothing starts, and neither callback is called.
        if (LiveObject.IsLive(component)) component.StartCoroutine(IEGetUser(id, idSocial, callbackSuccess, callbackError));
    }

    public static IEnumerator IEGetUser(string id, string idSocial, WebCallback? callbackSuccess, WebCallback? callbackError)
    {
        string url = Api(urlGetUser);
        if (url.Length > 0) url += "?Id=" + Q(id) + "&IdSocial=" + Q(idSocial);
        // Both limits are read here, when the method is called, since the parse function runs on
        // the worker and then needs only these two numbers, not the player object.
        var p = DadorudIdavud.Instance;
        int levels = CloudSave.LevelRows(p), passLevels = p?.levelLimitPremiumPass ?? 25;
        // The record is read on the request's worker, bounded by what it can set.
        return Read(url, callbackSuccess, callbackError, Http.SavedRecordLimit, body => CloudSave.Read(body, levels, passLevels));
    }

    public static void GetLeaderboardGlobal(Component component, bool isGlocal, WebCallback? cbSuccess, WebCallback? cbError)
    {
        string url = Api(urlGetLeaderboard);
        // The country filter is added only when isGlocal is false; a player without a stored
        // country sends it empty.
        if (url.Length > 0 && !isGlocal) url += "?Country=" + Q(DadorudIdavud.Instance?.Country ?? "");
        Log.Info("=====> URL: " + url);
        if (LiveObject.IsLive(component)) component.StartCoroutine(Read(url, cbSuccess, cbError));
    }

    /// <summary>
    /// Asks the user API to delete the player's online copy; the request is recorded in the user-data file.
    /// answered (may be none) gets whether the server confirmed it.
    /// </summary>
    public static void DeleteUser(Component component, string id, string idSocial, Action<bool>? answered = null)
    {
        string url = Api(urlDeleteUser);
        if (url.Length > 0) url += "?Id=" + Q(id) + "&IdSocial=" + Q(idSocial);
        // Recorded before the component is checked, so the request leaves an entry even when it
        // cannot be sent. IsCanPutData is not asked, so a deletion still goes out while uploads
        // are stopped.
        LocalRecordFile.Append(LocalRecordFile.UserDataFile, new Upload("deleteuser", id, new SocialId(idSocial)));
        if (LiveObject.IsLive(component))
            component.StartCoroutine(Read(url, _ => answered?.Invoke(true), _ => answered?.Invoke(false)));
        else answered?.Invoke(false);
    }

    /// <summary>The player erased this computer's data: nothing of the player goes up any more in this run.</summary>
    public static bool IsDataDeleted { get => S.IsDataDeleted; set => S.IsDataDeleted = value; }

    /// <summary>
    /// A finished request calls one of the two callbacks, not both. The parse function, if given,
    /// is handed to the HTTP client along with the size limit for the reply.
    /// </summary>
    private static IEnumerator Read(string url, WebCallback? success, WebCallback? error, int limit = Http.RecordLimit, Func<byte[], object?>? parse = null)
    {
        var request = Http.Send(new HttpRequestSpec { Url = url, TimeoutSeconds = TimeOut, MaxReplyBytes = limit, Parse = parse });
        while (!request.IsDone) yield return null;
        if (request.IsSuccess) success?.Invoke(request);
        else error?.Invoke(request);
    }

    /// <summary>Asks the geolocation service for the country, only while none is stored; keeps a 2xx reply's two-letter code.</summary>
    public static void GetCountry(Component component)
    {
        var p = DadorudIdavud.Instance;
        if (p == null || !string.IsNullOrEmpty(p.Country) || !LiveObject.IsLive(component)) return;
        string root = HostServices.Settings.geolocationUrl;
        component.StartCoroutine(IEGetCountry(root.Length == 0 ? "" : root.TrimEnd('/') + "/json"));
    }

    private static IEnumerator IEGetCountry(string url)
    {
        var request = Http.Send(new HttpRequestSpec { Url = url, TimeoutSeconds = TimeOut });
        while (!request.IsDone) yield return null;
        if (request.IsNetworkError)
        {
            RkDebug.Log("============> ERROR GET COUNTRY: " + request.Error);
            yield break;
        }
        // An HTTP error or an unreadable reply leaves no code, so both end in the same warning as
        // a malformed code. "vn" is accepted and stored as "VN"; "USA" or an empty code is ignored
        // and the country stays unset.
        var geo = request.IsSuccess ? OnlineJson.TryRead<GeoData>(request.Text, out _) : null;
        string code = geo?.countryCode ?? "";
        if (code.Length != 2 || !code.All(char.IsAsciiLetter))
        {
            Log.Warning($"geolocation reply without a country code ignored (HTTP {request.Status})");
            yield break;
        }
        // The player is fetched again because the instance may have changed or gone while the
        // request was waiting.
        var p = DadorudIdavud.Instance;
        if (p != null) p.Country = code.ToUpperInvariant();
        RkDebug.Log("============> geoDATA: " + Log.Head(request.Text));
    }

    /// <summary>
    /// An event can be raised only inside its own class, so other code reports a connection change
    /// through this method.
    /// </summary>
    public static void OnConnect(bool isConnect) => S.OnConnected?.Invoke(isConnect);

    public static InfoUser BuildInfoUser(DadorudIdavud p)
    {
        // Level is sent counting from 1, so LevelData 0 goes up as 1. The booster numbers 0 to 3
        // are tied to the four named fields; reordering them would upload counts under the wrong
        // booster.
        var info = new InfoUser
        {
            Id = p.GUID,
            IdSocial = p.IdSocial,
            Name = string.IsNullOrEmpty(p.UserName) ? p.DefaultName : p.UserName,
            Country = p.Country,
            Level = p.LevelData + 1,
            Avatar = p.IdAvatar,
            Star = p.AllStars,
            LevelProcess = p.GetLevelsProcess(),
            Coin = p.CoinData,
            Bomb = p.LoadCountBooster(0),
            Beamshot = p.LoadCountBooster(1),
            Firerow = p.LoadCountBooster(2),
            Rainbow = p.LoadCountBooster(3),
            Piggybank = p.CoinCollectedPiggyBank,
        };
        info.Dailyreward.Add(new InfoUser.DailyReward
        {
            DayReward = p.DayDailyReward,
            DayCurrentSaved = p.DaySaveDailyReward,
            IsRewardDaily = p.IsRewardedDailyOnDay,
            CountMatchShowReward = p.CountMatchRewardOnDay,
        });
        // DayCheckAll takes the player's DayCurrentSaved, whereas the daily reward's field called
        // DayCurrentSaved above takes DaySaveDailyReward.
        info.Spinwheel.Add(new InfoUser.SpinWheel
        {
            DayCheckAll = p.DayCurrentSaved,
            IsFreeSpinOnDay = p.IsFreeSpinOnDay,
            TimesRewardsSpin = p.TimesRewardsSpin,
            TimesSpinJackpot = p.TimesJackpotSpin,
        });
        var pass = new InfoUser.PremiumPassData
        {
            BallCollected = p.CountBallCollected,
            Level = p.LevelPremiumPass,
            IsUnlockPremium = p.IsUnlockedPremiumPass,
        };
        // Levels run from 0 up to and including the current one, so pass level 3 adds four entries
        // and level 0 adds none. IsGiftedReward is filled from the Bonus track.
        if (p.LevelPremiumPass > 0)
            for (int l = 0; l <= p.LevelPremiumPass; l++)
                pass.GiftedLevels.Add(new InfoUser.PremiumPassData.PremiumPassGifted
                {
                    Level = l,
                    IsGiftedFree = p.GiftedPremiumPassAtLevel(PremiumType.Free, l),
                    IsGiftedReward = p.GiftedPremiumPassAtLevel(PremiumType.Bonus, l),
                    IsGiftedPremium = p.GiftedPremiumPassAtLevel(PremiumType.Premium, l),
                });
        info.PremiumPass.Add(pass);
        return info;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public float TimeOut = 5f;
        public Action<bool>? OnConnected;
        public bool IsDataDeleted;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

using System.Text.Json;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>The 49 values of the own remote configuration, with their built-in defaults, in the document's order.</summary>
[Serializable]
public sealed class DataRemote
{
    public int Rate_indexShow = 6;
    public int Rate_levelStartShow = 2;
    public bool Push_Adr_isOpenShow;
    public string Push_Adr_linkGame = "";
    public string Push_Adr_linkIcon = "";
    public string Push_Adr_nameGame = "";
    public bool Push_Ios_isOpenShow;
    public string Push_Ios_linkGame = "";
    public string Push_Ios_linkIcon = "";
    public string Push_Ios_nameGame = "";
    public int Push_indexShow = 20;
    public int Push_levelStartShow = 15;
    public int Ads_TimeAutoShow = 20;
    public int Ads_TimeAutoShow2;
    public int Ads_TimeAutoShow_RV1 = 80;
    public int Ads_TimeAutoShow_RV3 = 100;
    public int Ads_TimeAutoShow_RV5 = 120;
    public int Ads_TimeAutoShow_RV10 = 180;
    public int Ads_LevelStartAds = 4;
    public int Ads_IndexShowAds = 1;
    public int IOS_Ads_IndexShowAds;
    public int IOS_Ads_LevelStartAds = 4;
    public int IOS_Ads_TimeAutoShow = 1;
    public int IOS_Ads_TimeAutoShow2 = 1;
    public bool IOS_IsForReview = true;
    public int IOS_Rate_indexShow = 6;
    public int IOS_Rate_levelStartShow = 4;
    public float version_Adr = 0.4f;
    public float version_IOS = 0.1f;
    public float IOS_VersionCheckReview = 3.1f;
    public bool showAOAremote;
    public float RefreshRateNativeAd = 10f;
    public int stepLevelShowOfferSave = 50;
    public string Config_MovesInLevel = "";
    public int TimeToRemainRewardOutOfMoves = 300;
    public int PriceBoosterBoomb = 300;
    public int PriceBoosterLaze = 400;
    public int PriceBoosterRow = 600;
    public int PriceBoosterMulti = 500;
    public int LuckySpin_PrizeCoin_Free_1 = 10;
    public int LuckySpin_PrizeCoin_Free_2 = 20;
    public int LuckySpin_PrizeCoin_Free_3 = 30;
    public int LuckySpin_PrizeCoin_Free_4 = 40;
    public int LuckySpin_PrizeCoin_Special_1 = 20;
    public int LuckySpin_PrizeCoin_Special_2 = 40;
    public int LuckySpin_PrizeCoin_Special_3 = 60;
    public int LuckySpin_PrizeCoin_Special_4 = 80;
    public bool ShowBtnAdsMoreMoves_Footer = true;
    public bool IsSaleMidweek = true;

    private const int Day = 24 * 60 * 60;
    private const int Levels = DadorudIdavud.DefaultLevelLimit;

    /// <summary>A price or a prize may be at most this many times the shipped one.</summary>
    public const int MaxTimesShipped = 5;

    /// <summary>The longest link and the longest game name a reply may set.</summary>
    public const int MaxLink = 2048, MaxName = 64;

    // Counts of levels or wins, and times in seconds, within a day or the level list.
    private static readonly (string Name, int Min, int Max)[] IntRanges =
    [
        ("Rate_indexShow", 1, Levels), ("Rate_levelStartShow", 0, Levels), ("Push_indexShow", 1, Levels), ("Push_levelStartShow", 0, Levels),
        ("Ads_TimeAutoShow", 0, Day), ("Ads_TimeAutoShow2", 0, Day), ("Ads_TimeAutoShow_RV1", 0, Day), ("Ads_TimeAutoShow_RV3", 0, Day),
        ("Ads_TimeAutoShow_RV5", 0, Day), ("Ads_TimeAutoShow_RV10", 0, Day), ("Ads_LevelStartAds", 0, Levels), ("Ads_IndexShowAds", 0, Levels),
        ("IOS_Ads_IndexShowAds", 0, Levels), ("IOS_Ads_LevelStartAds", 0, Levels), ("IOS_Ads_TimeAutoShow", 0, Day), ("IOS_Ads_TimeAutoShow2", 0, Day),
        ("IOS_Rate_indexShow", 1, Levels), ("IOS_Rate_levelStartShow", 0, Levels),
        ("stepLevelShowOfferSave", 1, Levels), ("TimeToRemainRewardOutOfMoves", 0, Day),
    ];

    // Coin amounts: from nothing up to a few times the shipped amount.
    private static readonly string[] Amounts =
    [
        "PriceBoosterBoomb", "PriceBoosterLaze", "PriceBoosterRow", "PriceBoosterMulti",
        "LuckySpin_PrizeCoin_Free_1", "LuckySpin_PrizeCoin_Free_2", "LuckySpin_PrizeCoin_Free_3", "LuckySpin_PrizeCoin_Free_4",
        "LuckySpin_PrizeCoin_Special_1", "LuckySpin_PrizeCoin_Special_2", "LuckySpin_PrizeCoin_Special_3", "LuckySpin_PrizeCoin_Special_4",
    ];

    private static readonly (string Name, float Min, float Max)[] FloatRanges =
    [
        ("version_Adr", 0, 1000), ("version_IOS", 0, 1000), ("IOS_VersionCheckReview", 0, 1000), ("RefreshRateNativeAd", 1, Day),
    ];

    private static readonly string[] Links = ["Push_Adr_linkGame", "Push_Adr_linkIcon", "Push_Ios_linkGame", "Push_Ios_linkIcon"];
    private static readonly string[] Names = ["Push_Adr_nameGame", "Push_Ios_nameGame"];

    /// <summary>The range of an int value, or null for a value that is not an int.</summary>
    public static (int Min, int Max)? IntRange(string name)
    {
        foreach (var (n, min, max) in IntRanges)
            if (n == name) return (min, max);
        if (!Amounts.Contains(name)) return null;
        int shipped = (int)typeof(DataRemote).GetField(name)!.GetValue(new DataRemote())!;
        return (0, shipped * MaxTimesShipped);
    }

    /// <summary>Puts back the default of every value out of its range, one log line each; texts missing in a reply become empty.</summary>
    public void Validate()
    {
        var defaults = new DataRemote();
        foreach (var field in typeof(DataRemote).GetFields())
        {
            if (field.IsStatic || field.IsLiteral) continue;
            object? value = field.GetValue(this);
            string? refused = field.FieldType == typeof(int) ? IntRefusal(field.Name, (int)value!)
                : field.FieldType == typeof(float) ? FloatRefusal(field.Name, (float)value!)
                : field.FieldType == typeof(string) ? TextRefusal(field.Name, (string?)value ?? "")
                : null;
            if (field.FieldType == typeof(string) && value == null) field.SetValue(this, "");
            if (refused == null) continue;
            object? fallback = field.GetValue(defaults);
            Log.Warning($"remote configuration: {field.Name} = {Shown(value)} {refused}; using {Shown(fallback)}");
            field.SetValue(this, fallback);
        }
    }

    private static string Shown(object? value) => value switch
    {
        string text => "\"" + Log.Head(text, 80) + "\"",
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    private static string? IntRefusal(string name, int value) =>
        IntRange(name) is var (min, max) && (value < min || value > max) ? $"is out of {min}..{max}" : null;

    private static string? FloatRefusal(string name, float value)
    {
        if (!float.IsFinite(value)) return "is not a number";
        foreach (var (n, min, max) in FloatRanges)
            if (n == name && (value < min || value > max)) return $"is out of {min}..{max}";
        return null;
    }

    private static string? TextRefusal(string name, string value)
    {
        if (value.Length == 0) return null;
        if (Links.Contains(name))
        {
            bool web = value.Length <= MaxLink && IsPlain(value) && Uri.TryCreate(value, UriKind.Absolute, out var uri)
                && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0;
            return web ? null : "is not an http or https link";
        }
        if (Names.Contains(name)) return value.Length <= MaxName && IsPlain(value) ? null : $"is not a name of 1 to {MaxName} characters";
        if (name == nameof(Config_MovesInLevel)) return MovesRefusal(value);
        return null;
    }

    /// <summary>Why a move list is refused: it must read, and give each level of the list a number of moves a level can have.</summary>
    private static string? MovesRefusal(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var list = ConfigMovesSpecialLevels.TryParseList(value, out _);
        if (list == null) return "is not a move list";
        if (list.Count > Levels) return $"holds more than {Levels} records";
        foreach (var rec in list)
            if (rec == null || rec.Level < 1 || rec.Level > Levels || rec.Moves < 1 || rec.Moves > LevelCheck.MaxMoves)
                return $"holds a record out of levels 1..{Levels} and moves 1..{LevelCheck.MaxMoves}";
        return null;
    }

    /// <summary>No control characters and no half of a character pair.</summary>
    private static bool IsPlain(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}

/// <summary>The remote configuration document: reply code, message and the values.</summary>
[Serializable]
public sealed class RemoteConfigData
{
    public string code = "";
    public string msg = "";
    public DataRemote data = new();

    /// <summary>
    /// A document from a reply or the store: only an object holding a "data" object counts; members it lacks keep
    /// their defaults and values out of range are put back. Null (with the reason) for anything else.
    /// </summary>
    public static RemoteConfigData? Parse(string text, out string? error)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                error = "no data object";
                return null;
            }
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A name that is not valid text ("\ud800"), met while looking for "data".
            error = "unreadable text: " + e.Message;
            return null;
        }
        var parsed = OnlineJson.TryRead<RemoteConfigData>(text, out error);
        if (parsed == null) return null;
        parsed.code ??= "";
        parsed.msg ??= "";
        parsed.data ??= new DataRemote();
        parsed.data.Validate();
        return parsed;
    }
}

/// <summary>The own remote configuration: cached, stored as JSON under "sc_remote_config", the defaults when none came.</summary>
public static class RemoteConfigManager
{
    public const string REMOTE_CONFIG_KEY = "sc_remote_config";

    public static RemoteConfigData Config
    {
        get
        {
            var prefs = HostServices.Prefs;
            // A new host (a restart in tests) starts from its own store.
            if (S._remoteConfigData != null && S._cachedFrom == prefs) return S._remoteConfigData;
            S._cachedFrom = prefs;
            S._remoteConfigData = null;
            if (prefs.HasKey(REMOTE_CONFIG_KEY))
            {
                S._remoteConfigData = RemoteConfigData.Parse(prefs.GetString(REMOTE_CONFIG_KEY, ""), out string? error);
                if (S._remoteConfigData == null) Log.Warning($"stored remote configuration is unreadable ({Log.Head(error)}); using the defaults");
            }
            if (S._remoteConfigData == null) Config = new RemoteConfigData();
            return S._remoteConfigData!;
        }
        set
        {
            S._remoteConfigData = value ?? new RemoteConfigData();
            var prefs = HostServices.Prefs;
            S._cachedFrom = prefs;
            prefs.SetString(REMOTE_CONFIG_KEY, OnlineJson.Write(S._remoteConfigData));
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public RemoteConfigData? _remoteConfigData;
        public PreferenceStore? _cachedFrom;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

using System.Text.Json;
using Core;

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

    // Values the game counts with: a price, prize or count below its least sensible value is a bad reply.
    private static readonly (string Name, int Min)[] IntFloors =
    [
        ("Rate_indexShow", 1), ("Rate_levelStartShow", 0), ("Push_indexShow", 1), ("Push_levelStartShow", 0),
        ("stepLevelShowOfferSave", 1), ("TimeToRemainRewardOutOfMoves", 0),
        ("PriceBoosterBoomb", 0), ("PriceBoosterLaze", 0), ("PriceBoosterRow", 0), ("PriceBoosterMulti", 0),
        ("LuckySpin_PrizeCoin_Free_1", 0), ("LuckySpin_PrizeCoin_Free_2", 0), ("LuckySpin_PrizeCoin_Free_3", 0), ("LuckySpin_PrizeCoin_Free_4", 0),
        ("LuckySpin_PrizeCoin_Special_1", 0), ("LuckySpin_PrizeCoin_Special_2", 0), ("LuckySpin_PrizeCoin_Special_3", 0), ("LuckySpin_PrizeCoin_Special_4", 0),
    ];

    /// <summary>Puts back the default of every value out of range, one log line each; texts missing in a reply become empty.</summary>
    public void Validate()
    {
        var defaults = new DataRemote();
        foreach (var (name, min) in IntFloors)
        {
            var field = typeof(DataRemote).GetField(name)!;
            int value = (int)field.GetValue(this)!;
            if (value >= min) continue;
            int fallback = (int)field.GetValue(defaults)!;
            Log.Warning($"remote configuration: {name} = {value} is below {min}; using {fallback}");
            field.SetValue(this, fallback);
        }
        foreach (var field in typeof(DataRemote).GetFields())
            if (field.FieldType == typeof(string) && field.GetValue(this) == null) field.SetValue(this, "");
            else if (field.FieldType == typeof(float) && !float.IsFinite((float)field.GetValue(this)!)) field.SetValue(this, field.GetValue(defaults));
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

    private static RemoteConfigData? _remoteConfigData;
    private static PreferenceStore? _cachedFrom;

    public static RemoteConfigData Config
    {
        get
        {
            var prefs = HostServices.Prefs;
            // A new host (a restart in tests) starts from its own store.
            if (_remoteConfigData != null && _cachedFrom == prefs) return _remoteConfigData;
            _cachedFrom = prefs;
            _remoteConfigData = null;
            if (prefs.HasKey(REMOTE_CONFIG_KEY))
            {
                _remoteConfigData = RemoteConfigData.Parse(prefs.GetString(REMOTE_CONFIG_KEY, ""), out string? error);
                if (_remoteConfigData == null) Log.Warning($"stored remote configuration is unreadable ({error}); using the defaults");
            }
            if (_remoteConfigData == null) Config = new RemoteConfigData();
            return _remoteConfigData!;
        }
        set
        {
            _remoteConfigData = value ?? new RemoteConfigData();
            var prefs = HostServices.Prefs;
            _cachedFrom = prefs;
            prefs.SetString(REMOTE_CONFIG_KEY, OnlineJson.Write(_remoteConfigData));
        }
    }

}

using System.Text.Json;
using Core;

/// <summary>The values of the own remote configuration that the game reads, with their defaults.</summary>
public sealed class DataRemote
{
    public int PriceBoosterBoomb = 300;
    public int PriceBoosterLaze = 400;
    public int PriceBoosterRow = 600;
    public int PriceBoosterMulti = 500;
    public string Config_MovesInLevel = "";
}

public sealed class RemoteConfigData
{
    public string code = "";
    public string msg = "";
    public DataRemote? data = new();
}

/// <summary>The own remote configuration document: cached, stored as JSON, defaults when none was received.</summary>
public static class RemoteConfigManager
{
    public const string REMOTE_CONFIG_KEY = "sc_remote_config";

    private static RemoteConfigData? _remoteConfigData;
    private static PreferenceStore? _cachedFrom;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static RemoteConfigData Config
    {
        get
        {
            var prefs = HostServices.Running?.Prefs;
            // A new host (a restart in tests) starts from its own store.
            if (_remoteConfigData != null && _cachedFrom == prefs) return _remoteConfigData;
            _cachedFrom = prefs;
            _remoteConfigData = null;
            string stored = prefs?.GetString(REMOTE_CONFIG_KEY, "") ?? "";
            if (stored.Length > 0)
            {
                try { _remoteConfigData = JsonSerializer.Deserialize<RemoteConfigData>(stored, Json); }
                catch (JsonException e) { Log.Warning($"stored remote configuration is unreadable ({e.Message}); using defaults"); }
            }
            if (_remoteConfigData == null) Config = new RemoteConfigData();
            return _remoteConfigData!;
        }
        set
        {
            _remoteConfigData = value ?? new RemoteConfigData();
            var prefs = HostServices.Running?.Prefs;
            _cachedFrom = prefs;
            prefs?.SetString(REMOTE_CONFIG_KEY, JsonSerializer.Serialize(_remoteConfigData, Json));
        }
    }
}

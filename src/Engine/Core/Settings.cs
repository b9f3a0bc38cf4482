using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaril.Engine.Storage;

// The settings below are named by their settings.json keys.
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.remoteApiUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.remoteApiAccessKey")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.loggerUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.loggerApiKey")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.userApiUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.geolocationUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.moreGamesUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.analyticsValues")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.developerFakeSignIn")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.notifications")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.ads")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.rewardBreakSeconds")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.store")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.adSdkKey")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.adUnitIds")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.adPublisherId")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.adTestDevices")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.storePageUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.developerPageUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.groupUrl")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.deviceModel")]
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "settings.json key", Scope = "member", Target = "~P:Tessaril.Engine.Core.Settings.forceWeakDevice")]

namespace Tessaril.Engine.Core;

/// <summary>
/// settings.json in the data directory: overrides of the defaults, one JSON object. Keys are the property
/// names in camelCase. Unknown keys, values of the wrong type or out of range, and a file that is not
/// JSON are reported and ignored; the defaults stay.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    /// <summary>A settings file larger than this is not read.</summary>
    public const long MaxFileBytes = SafeFile.MiB;

    /// <summary>Window width in pixels at start-up.</summary>
    [SettingRange(160, 16384)]
    public int windowWidth { get; set; } = 540;

    /// <summary>Window height in pixels at start-up.</summary>
    [SettingRange(160, 16384)]
    public int windowHeight { get; set; } = 960;

    // Service addresses: empty means the game makes no request and plays on its defaults.

    /// <summary>Remote API (notify-user record, remote configuration), e.g. "https://api.example.org".</summary>
    public string remoteApiUrl { get; set; } = "";

    /// <summary>Access key sent in the "access-key" header of remote API requests.</summary>
    public string remoteApiAccessKey { get; set; } = "";

    /// <summary>Logging endpoint; its "apikey" query value is <see cref="loggerApiKey"/>.</summary>
    public string loggerUrl { get; set; } = "";

    public string loggerApiKey { get; set; } = "";

    /// <summary>User API (player record, level stars, leaderboard).</summary>
    public string userApiUrl { get; set; } = "";

    /// <summary>IP geolocation service answering "/json".</summary>
    public string geolocationUrl { get; set; } = "";

    /// <summary>Host of the more-games feed.</summary>
    public string moreGamesUrl { get; set; } = "";

    /// <summary>Values of the local analytics service's remote configuration (keys and defaults of the game).</summary>
    public Dictionary<string, JsonElement>? analyticsValues { get; set; }

    /// <summary>In a --developer run, sign-in succeeds with a made-up account.</summary>
    public bool developerFakeSignIn { get; set; }

    /// <summary>Desktop reminders while the game runs.</summary>
    public bool notifications { get; set; } = true;

    /// <summary>Which ads run: "rewarded" (the reward breaks only), "all" (every format) or "none".</summary>
    [SettingChoice("rewarded", "all", "none")]
    public string ads { get; set; } = "rewarded";

    /// <summary>Seconds a reward break counts down before its reward is earned.</summary>
    [SettingRange(1, 30)]
    public int rewardBreakSeconds { get; set; } = 5;

    /// <summary>Packs: "off" (not available) or "free" (granted through the store window).</summary>
    [SettingChoice("off", "free")]
    public string store { get; set; } = "off";

    // Account values of the ad services and the store addresses: settings only, never committed.

    /// <summary>Key of the mediation account.</summary>
    public string adSdkKey { get; set; } = "";

    /// <summary>Ad unit ids by format name ("inter", "reward", "banner", "appOpen", "mrec", "appOpenTier1".., "interTier1"..).</summary>
    public Dictionary<string, string>? adUnitIds { get; set; }

    /// <summary>Publisher id of the second network's account.</summary>
    public string adPublisherId { get; set; } = "";

    /// <summary>Test device ids of the second network.</summary>
    public List<string>? adTestDevices { get; set; }

    /// <summary>The game's page in the store (rating and updates); empty opens nothing.</summary>
    public string storePageUrl { get; set; } = "";

    /// <summary>The maker's page in the store (more games); empty opens nothing.</summary>
    public string developerPageUrl { get; set; } = "";

    /// <summary>The players' group on the social network; empty opens nothing.</summary>
    public string groupUrl { get; set; } = "";

    /// <summary>The device model the game reports (a desktop has none): a low-end phone's name makes it skip heavy effects.</summary>
    public string deviceModel { get; set; } = "";

    /// <summary>Treat this machine as a low-end device: heavy effects are skipped.</summary>
    public bool forceWeakDevice { get; set; }

    public static Settings Load(string dataDir)
    {
        var s = new Settings();
        var path = Path.Combine(dataDir, FileName);
        var read = SafeFile.Read(path, MaxFileBytes);
        if (read.Failure == ReadFailure.Missing) return s;
        if (!read.Ok)
        {
            Log.Warning($"{FileName}: cannot be read ({read.Why}); using the defaults");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.WithoutBom(read.Bytes!), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{FileName}: not a JSON object; using the defaults");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    Log.Warning($"{FileName}: a setting whose name is not valid text ignored");
                    continue;
                }
                s.Apply(name, p.Value);
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"{FileName}: cannot be read ({e.Message}); using the defaults");
        }
        return s;
    }

    private void Apply(string name, JsonElement element)
    {
        var prop = typeof(Settings).GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (prop == null || !prop.CanWrite)
        {
            Log.Warning($"{FileName}: unknown setting '{name}' ignored");
            return;
        }
        object? value;
        try { value = element.Deserialize(prop.PropertyType, SettingsJson.Default); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"{FileName}: '{name}' = {Shown(element)} is not a {prop.PropertyType.Name}; ignored");
            return;
        }
        if (prop.GetCustomAttribute<SettingRangeAttribute>() is { } range && value is int n && (n < range.Min || n > range.Max))
        {
            Log.Warning($"{FileName}: '{name}' = {n} is outside {range.Min}..{range.Max}; ignored");
            return;
        }
        if (prop.GetCustomAttribute<SettingChoiceAttribute>() is { } choice && value is string text && !choice.Values.Contains(text, StringComparer.Ordinal))
        {
            Log.Warning($"{FileName}: '{name}' = \"{text}\" is not one of {string.Join(", ", choice.Values.Select(v => "\"" + v + "\""))}; using \"{prop.GetValue(this)}\"");
            return;
        }
        if (value == null && prop.PropertyType == typeof(string))
        {
            Log.Warning($"{FileName}: '{name}' is null; ignored");
            return;
        }
        prop.SetValue(this, value);
    }

    /// <summary>A value as written in the file, for a log line (its text may not be valid UTF-8).</summary>
    private static string Shown(JsonElement e) => SafeFile.Excerpt(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e));
}

/// <summary>Allowed range of an integer setting.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingRangeAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}

/// <summary>The texts a text setting may take.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingChoiceAttribute(params string[] values) : Attribute
{
    public IReadOnlyList<string> Values { get; } = values;
}

/// <summary>The value types of the settings, described by the compiler.</summary>
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(List<string>))]
internal sealed partial class SettingsJson : JsonSerializerContext;

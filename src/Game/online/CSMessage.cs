using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Online;

public interface IMessage
{
    string GetEvent();
}

/// <summary>Base of every record sent to the services; its time leads every record's JSON.</summary>
[Serializable]
public abstract class CSMessage : IMessage
{
    /// <summary>Milliseconds from 1970-01-01 00:00 to the device's local wall-clock time.</summary>
    [JsonPropertyOrder(-1)]
    public long clientTime = LocalMillis();

    public abstract string GetEvent();

    /// <summary>Posts the record to the logger; the flag is not used.</summary>
    public void Send(bool isImportant) => NetManager.Instance.Send(this);

    public void Send(string url, bool isRequiredHeader) => NetManager.Instance.Send(url, isRequiredHeader, this);

    public void Send(string url, bool isRequiredHeader, NetMonobehavior.WebCallback webCallback) =>
        NetManager.Instance.Send(url, isRequiredHeader, this, webCallback);

    public static string GenMD5Hash(string input) => DictionaryUtils.MD5Hash(input);

    internal static long LocalMillis() =>
        (long)(Core.HostServices.LocalNow - new DateTime(1970, 1, 1)).TotalMilliseconds;
}

/// <summary>The once-per-run notify-user record of the remote API.</summary>
[Serializable]
public sealed class CSNotifyUser : CSMessage
{
    public string request_id = "";
    public string player_id = "";
    public string player_name = "";
    public string version = "";
    public string platform = "";
    public string country = "";
    public string timezone = "";

    public override string GetEvent() => "";
}

/// <summary>Holder of a remote configuration reply.</summary>
[Serializable]
public sealed class CSRemoteConfig : CSMessage
{
    public RemoteConfigData remoteConfigData = new();
    public Dictionary<string, object?> dictData = new();

    public override string GetEvent() => "";

    /// <summary>Parses the reply and makes it the current document. False (nothing changed) when it is no document.</summary>
    public bool OnData(string json)
    {
        var parsed = RemoteConfigData.Parse(json, out string? error);
        if (parsed == null)
        {
            Log.Warning("remote configuration reply ignored: " + Log.Head(error));
            return false;
        }
        remoteConfigData = parsed;
        RemoteConfigManager.Config = parsed;
        return true;
    }

    /// <summary>Fills the document from <see cref="dictData"/> and makes it the current one.</summary>
    [RequiresUnreferencedCode("fills the document's fields by reflection")]
    [RequiresDynamicCode("makes arrays and lists of the fields' types")]
    public void OnData()
    {
        remoteConfigData = new RemoteConfigData();
        DictionaryUtils.Decode(remoteConfigData, dictData);
        remoteConfigData.data ??= new DataRemote();
        remoteConfigData.data.Validate();
        RemoteConfigManager.Config = remoteConfigData;
    }
}

/// <summary>Message names of the logging service.</summary>
public static class CoreEvents
{
    public const string CS_LEVEL_LOG = "cs_level_log";
    public const string CS_RESOURCE_LOG = "cs_resource_log";
    public const string CS_AD_LOG = "cs_ad_log";
}

internal static class Md5
{
    public static string Hex(string input)
    {
        var sb = new StringBuilder(32);
        foreach (byte b in MD5.HashData(Encoding.UTF8.GetBytes(input))) sb.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}

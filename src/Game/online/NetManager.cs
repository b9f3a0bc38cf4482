using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

public delegate void OnCallbackSuccessful();

/// <summary>
/// The client of the remote API and the logger: posts records (fire and forget, one attempt) and fetches the own
/// remote configuration once per run.
/// </summary>
public sealed class NetManager
{
    public string uri = "";
    public string platform = "PC";
    public string version = "1.0";
    public string country = "EN";

    /// <summary>Raised after a new own remote configuration was stored.</summary>
    public static event OnCallbackSuccessful? OnCallback { add => S.OnCallback += value; remove => S.OnCallback -= value; }

    /// <summary>The client of the running game (a new host, as after a restart in tests, gets a new one).</summary>
    public static NetManager Instance
    {
        get
        {
            var store = HostServices.Prefs;
            if (S._instance == null || S._madeFor != store)
            {
                S._instance = new NetManager();
                S._madeFor = store;
            }
            return S._instance;
        }
    }

    public static void Destroy() => S._instance = null;

    /// <summary>Starts the client with the logger URL: its address, the version, the platform and the region.</summary>
    public void Start(string loggerUri)
    {
        uri = loggerUri;
        version = GameInfo.Version;
        platform = "android";
        country = HostServices.App.Region ?? country;
    }

    /// <summary>Posts a record to the logger, without the access key.</summary>
    public void Send(IMessage message) => Post(uri, false, message, null, isLoggerRecord: true);

    public void Send(string url, bool isRequired, IMessage message) => Post(url, isRequired, message, null, isLoggerRecord: false);

    public void Send(string url, bool isRequired, IMessage message, NetMonobehavior.WebCallback? callbackSuccess) =>
        Post(url, isRequired, message, callbackSuccess, isLoggerRecord: false);

    private static void Post(string url, bool isRequired, IMessage message, NetMonobehavior.WebCallback? callbackSuccess, bool isLoggerRecord)
    {
        // Offline, a record that is not kept in the developer's record file goes nowhere: nothing to write.
        if (url.Length == 0 && !(isLoggerRecord && HostServices.Running?.Developer == true)) return;
        string json;
        try
        {
            json = OnlineJson.Write(message);
            RkDebug.LogWarning("<color=#0092cc>" + HostServices.LocalNow.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>");
            RkDebug.LogWarning("<color=#0092cc>" + message.GetType().Name + "</color>");
            RkDebug.LogWarning("<color=#0092cc>" + json + "</color>");
            if (isLoggerRecord) LocalRecordFile.Append(LocalRecordFile.LoggerFile, json);
            NetMonobehavior.Instance.StartCoroutine(NetMonobehavior.Instance.IESend(url, json, isRequired, callbackSuccess, null));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            RkDebug.LogWarning("<color=#0092cc>Send --- Exception: " + e.Message + "</color>");
        }
    }

    /// <summary>Posts the notify-user record to the remote API.</summary>
    public void SendNotifyUser()
    {
        string id = HostServices.DeviceId;
        var record = new CSNotifyUser
        {
            request_id = CSMessage.LocalMillis().ToString(System.Globalization.CultureInfo.InvariantCulture) + id,
            player_id = id,
            player_name = id,
            version = version,
            platform = platform,
            country = country,
            timezone = HostServices.App.TimeZoneStandardName,
        };
        Send(NetMonobehavior.Instance.RemoteApi(NetMonobehavior.NotifyUserPath), true, record);
    }

    public void LoadRemoteConfig(string keyValue)
    {
        try { NetMonobehavior.Instance.LoadEvent(keyValue, CallbackSuccess, CallbackFail); }
        catch (InvalidOperationException e) { Console.Error.WriteLine("remote configuration: " + e.Message); }
    }

    public void CallbackSuccess(HttpOperation request)
    {
        string text = request.Text;
        if (string.IsNullOrEmpty(text) || !text.Contains("data", StringComparison.Ordinal))
        {
            Log.Warning("remote configuration reply without data ignored");
            return;
        }
        var config = new CSRemoteConfig();
        RkDebug.Log("---------------callback true");
        if (!config.OnData(text)) return;
        S.OnCallback?.Invoke();
    }

    public void CallbackFail(HttpOperation request)
    {
        // Offline (no address) is the normal case and says nothing.
        if (request.Url.Length == 0) return;
        Log.Warning("failed remote callback: " + Log.Head(request.Text) + (request.Error.Length > 0 ? " (" + request.Error + ")" : ""));
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public NetManager? _instance;
        public PreferenceStore? _madeFor;
        public OnCallbackSuccessful? OnCallback;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

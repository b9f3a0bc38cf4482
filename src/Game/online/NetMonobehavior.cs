using System.Collections;
using System.Text;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

public enum Evironment { RELEASED = 0, DEV = 1 }

/// <summary>
/// The network component, kept across scenes: starts the client once, and runs the GET and POST routines of
/// the remote API and the logger. A routine stops with this object, so no callback runs after it is gone.
/// </summary>
public sealed class NetMonobehavior : ZSDK_PersistentSingleton<NetMonobehavior>
{
    public const string RemoteConfigPath = "/api/remote_config.jsp";
    public const string NotifyUserPath = "/api/user.jsp";

    public delegate void WebCallback(HttpOperation request);

    /// <summary>Sent in the "access-key" header of remote API requests (a setting).</summary>
    public string accessKey = "";

    public Evironment eviroment = Evironment.RELEASED;

    /// <summary>Logger URL per app package id; this app's row is used.</summary>
    public Dictionary<string, string> _gameUris = new();

    /// <summary>Seconds before a request of the remote API or the logger is given up.</summary>
    public float timeOut = 5f;

    private bool _started;

    protected override void Awake()
    {
        base.Awake();
        if (_instance != this) return;
        var settings = Host.Settings;
        accessKey = settings.remoteApiAccessKey;
        if (settings.loggerUrl.Length > 0)
            _gameUris[GameInfo.PackageId] = settings.loggerUrl + (settings.loggerUrl.Contains('?') ? "&" : "?") + "apikey=" + settings.loggerApiKey;
    }

    protected override void Start()
    {
        if (_instance != this || _started) return;
        StartClient();
    }

    /// <summary>Starts the client with this app's logger URL, posts the notify-user record and asks for the configuration.</summary>
    internal void StartClient()
    {
        if (_started) return;
        _started = true;
        var settings = Host.Settings;
        if (settings.remoteApiUrl.Length == 0 && settings.loggerUrl.Length == 0 && settings.userApiUrl.Length == 0)
            Log.Info("online services: no server is set; playing offline");
        string uri = _gameUris.TryGetValue(GameInfo.PackageId, out var u) ? u : "";
        NetManager.Instance.Start(uri);
        NetManager.Instance.SendNotifyUser();
        NetManager.Instance.LoadRemoteConfig("");
    }

    /// <summary>The remote API address of a path, or "" when no remote API is set.</summary>
    internal string RemoteApi(string path)
    {
        string root = Host.Settings.remoteApiUrl;
        return root.Length == 0 ? "" : root.TrimEnd('/') + path;
    }

    public void LoadEvent(string keyValue, WebCallback? callbackSuccess, WebCallback? callbackError)
    {
        string root = RemoteApi(RemoteConfigPath);
        string url = root.Length == 0 ? "" : root + "?player_id=" + Uri.EscapeDataString(Host.Device.UniqueIdentifier);
        if (url.Length > 0 && keyValue.Length > 0) url += "&key=" + Uri.EscapeDataString(keyValue);
        if (url.Length > 0) url += "&environment=" + eviroment;
        if (url.Length > 0) Log.Info("_url: " + url);
        try { StartCoroutine(IEGet(url, callbackSuccess, callbackError)); }
        catch (InvalidOperationException e) { Log.Warning("remote configuration request not started: " + e.Message); }
    }

    public void Get(string url, WebCallback? callbackSuccess, WebCallback? callbackFail) =>
        StartCoroutine(IEGet(url, callbackSuccess, callbackFail));

    public void Send(string uri, string data, bool isRequireKey, WebCallback? callbackSuccess) =>
        StartCoroutine(IESend(uri, data, isRequireKey, callbackSuccess, null));

    public IEnumerator IEGet(string url, WebCallback? callbackSuccess, WebCallback? callbackError)
    {
        var request = Http.Send(new HttpRequestSpec
        {
            Url = url,
            Headers = [new("access-key", accessKey)],
            TimeoutSeconds = timeOut,
        });
        while (!request.IsDone) yield return null;
        Deliver(request, callbackSuccess, callbackError, "Response-Get: {0} ", failureToEngineLog: false);
    }

    public IEnumerator IESend(string uri, string data, bool isRequireKey, WebCallback? callbackSuccess, WebCallback? callbackError)
    {
        var headers = new List<KeyValuePair<string, string>> { new("Accept", "text/json") };
        if (isRequireKey) headers.Add(new("access-key", accessKey));
        var request = Http.Send(new HttpRequestSpec
        {
            Method = "POST",
            Url = uri,
            Body = Encoding.UTF8.GetBytes(data),
            ContentType = "application/json",
            Chunked = true,
            Headers = headers,
            TimeoutSeconds = timeOut,
        });
        while (!request.IsDone) yield return null;
        // A refused record is not delivered: it is logged as failed like a lost one.
        Deliver(request, callbackSuccess, callbackError, "Response-Send: {0} ", failureToEngineLog: true);
    }

    private static void Deliver(HttpOperation request, WebCallback? success, WebCallback? error, string replyFormat, bool failureToEngineLog)
    {
        if (request.IsSuccess)
        {
            success?.Invoke(request);
            RkDebug.Log(string.Format(replyFormat, Log.Head(request.Text)));
            return;
        }
        error?.Invoke(request);
        if (request.Url.Length == 0) return;
        string line = string.Format("{0}: {1}", Http.Redact(request.Url), request.Error);
        if (failureToEngineLog) Log.Warning(line);
        else RkDebug.LogWarning(line);
    }
}

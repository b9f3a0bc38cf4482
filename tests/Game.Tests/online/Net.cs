using System.Text.Json;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;

namespace Tessaril.Game.Tests.Online;

/// <summary>Helpers of the online tests: settings naming a loopback server, and frames stepped while real time passes.</summary>
public static class Net
{
    /// <summary>Steps frames (sleeping a little between them, so workers and the server get on) until the condition holds.</summary>
    public static bool WaitFor(HeadlessHost host, Func<bool> condition, double seconds = 10, float delta = 1f / 60f) =>
        Workers.WaitFor(host, condition, seconds, delta);

    /// <summary>Steps until no request is in flight and a few more frames ran (so the routines saw the answers).</summary>
    public static void Settle(HeadlessHost host, double seconds = 10)
    {
        WaitFor(host, () => Http.InFlight == 0, seconds);
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);
    }

    /// <summary>Every service address on the server, with keys.</summary>
    public static Settings AllOn(LoopbackServer server, Action<Settings>? change = null) => AllOn(server.Url, change);

    /// <summary>Every service address at the given "http://host:port", with keys.</summary>
    public static Settings AllOn(string url, Action<Settings>? change = null)
    {
        var s = new Settings
        {
            remoteApiUrl = url,
            remoteApiAccessKey = "0b6f1a4e-3c2d-4e5f-8a9b-1c2d3e4f5a6b",
            loggerUrl = url + "/",
            loggerApiKey = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3",
            userApiUrl = url,
            geolocationUrl = url,
            moreGamesUrl = url,
        };
        change?.Invoke(s);
        return s;
    }

    public static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();
}

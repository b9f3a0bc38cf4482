using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>Reads the events' data tables of the running host; a table that is not installed is logged once per run.</summary>
internal static class EventTables
{
    // The paths already reported in this run.
    private sealed class MissingLogged
    {
        public readonly HashSet<string> Paths = new();
    }

    public static T? Load<T>(string path) where T : class
    {
        var host = HostServices.Running;
        if (host == null) return null;
        if (host.Resources.Exists(path)) return host.Resources.TryLoad<T>(path);
        var logged = host.State.Get<MissingLogged>().Paths;
        lock (logged)
            if (logged.Add(path)) Log.Warning($"data file {host.Resources.FileOf(path)} is not installed; the event has no table");
        return null;
    }
}

using System.Text.Json;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Online;

public enum AnalyticsDependencyStatus { Available = 0, UnavailableOther = 1 }

public enum AnalyticsFetchStatus { Success = 0, Failure = 1, Pending = 2 }

/// <summary>What the game asks of an analytics service with remote values, and of an attribution service.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks and fixes the service's dependencies; the answer comes on a worker.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the remote values (cache age zero: always fresh).</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    AnalyticsFetchStatus LastFetchStatus { get; }

    Task<bool> ActivateAsync();

    bool GetBool(string key);

    double GetDouble(string key);

    void LogEvent(string name, params (string Name, long Value)[] parameters);

    /// <summary>An event with parameters of any kind (texts, numbers), in the order given.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>An event of the attribution service.</summary>
    void LogAttribution(string name);

    void LogAttribution(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>One parameter of an analytics event: a text, a whole number or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>
/// The analytics and attribution services of this build: nothing is sent anywhere. The remote values come from the
/// optional "analyticsValues" setting, else the defaults the game gives; events are kept in memory (the last
/// <see cref="MaxKept"/>) and, in --developer runs, written to analytics.jsonl.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const int MaxKept = 1000;

    private readonly Dictionary<string, object> _defaults = new();
    private readonly Dictionary<string, JsonElement> _configured;
    private readonly Dictionary<string, JsonElement> _active = new();
    private readonly Queue<LoggedEvent> _events = new();

    public LocalAnalyticsService(IReadOnlyDictionary<string, JsonElement>? values)
    {
        _configured = values == null ? new() : new(values);
    }

    public bool CollectionEnabled { get; private set; }

    /// <summary>The events logged, oldest first: "analytics" or "attribution", and the name.</summary>
    public List<(string Service, string Name)> Events
    {
        get { lock (_events) return _events.Select(e => (e.Service, e.Name)).ToList(); }
    }

    /// <summary>The events logged with their parameters, oldest first.</summary>
    public List<LoggedEvent> Logged
    {
        get { lock (_events) return _events.ToList(); }
    }

    public AnalyticsFetchStatus LastFetchStatus { get; private set; } = AnalyticsFetchStatus.Pending;

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => AnalyticsDependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_defaults) foreach (var kv in defaults) _defaults[kv.Key] = kv.Value;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        LastFetchStatus = AnalyticsFetchStatus.Success;
        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync()
    {
        lock (_active) foreach (var kv in _configured) _active[kv.Key] = kv.Value;
        return Task.FromResult(true);
    }

    public bool GetBool(string key)
    {
        lock (_active)
            if (_active.TryGetValue(key, out var v))
            {
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                Log.Warning($"analyticsValues: '{key}' is not true or false; using the default");
            }
        lock (_defaults) return _defaults.TryGetValue(key, out var d) && d is bool b && b;
    }

    public double GetDouble(string key)
    {
        lock (_active)
            if (_active.TryGetValue(key, out var v))
            {
                if (v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble())) return v.GetDouble();
                Log.Warning($"analyticsValues: '{key}' is not a number; using the default");
            }
        lock (_defaults) return _defaults.TryGetValue(key, out var d) ? Convert.ToDouble(d, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    public void LogEvent(string name, params (string Name, long Value)[] parameters) =>
        Keep("analytics", name, parameters.Select(p => new AnalyticsParameter(p.Name, p.Value)).ToArray());

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Keep("analytics", name, parameters);

    public void LogAttribution(string name) => Keep("attribution", name, []);

    public void LogAttribution(string name, IReadOnlyList<AnalyticsParameter> parameters) => Keep("attribution", name, parameters);

    private void Keep(string service, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (_events)
        {
            _events.Enqueue(new LoggedEvent(service, name, parameters.ToArray()));
            while (_events.Count > MaxKept) _events.Dequeue();
        }
        var values = new Dictionary<string, object>();
        foreach (var p in parameters) values[p.Name] = p.Value;
        LocalRecordFile.Append(LocalRecordFile.AnalyticsFile, new AnalyticsRecord(service, name, values));
    }

    internal sealed record AnalyticsRecord(string service, string name, Dictionary<string, object> parameters);
}

/// <summary>An event the local service kept.</summary>
public sealed record LoggedEvent(string Service, string Name, IReadOnlyList<AnalyticsParameter> Parameters);

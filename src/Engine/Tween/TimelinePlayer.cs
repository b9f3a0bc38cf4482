using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Tween;

/// <summary>
/// A named animation of a fixed length: a pose sampled at a time (seconds from its start) and named
/// events at set times. Made by code in place of an authored skeletal animation.
/// </summary>
public sealed class Timeline
{
    private readonly List<(float Time, string Name)> _events = new();

    public Timeline(string name, float length, Action<float>? pose = null)
    {
        Name = name;
        Length = float.IsFinite(length) ? Math.Max(0f, length) : 0f;
        Pose = pose;
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>Sets the animated nodes for a time within 0..Length.</summary>
    public Action<float>? Pose { get; }

    /// <summary>The events in time order (ties in the order they were added).</summary>
    public IReadOnlyList<(float Time, string Name)> Events => _events;

    /// <summary>Adds an event at a time (held within the timeline); returns the timeline for chaining.</summary>
    public Timeline AddEvent(float time, string name)
    {
        float t = float.IsFinite(time) ? Math.Clamp(time, 0f, Length) : 0f;
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > t) i--;
        _events.Insert(i, (t, name));
        return this;
    }
}

/// <summary>
/// Plays named timelines on a node, one at a time: each frame it poses the playing one and raises the
/// events whose time it passed, each once per pass, in time order. At the end it stops on the last pose
/// (raising <see cref="Completed"/>) or, looping, goes round again. Game time, unless told otherwise.
/// With an <see cref="EndEvent"/> set, a timeline played once always raises that event before it completes,
/// also when it was made without it, and a timeline that is not there raises it at once, so a caller
/// waiting for it never waits for ever.
/// </summary>
public sealed class TimelinePlayer : Component
{
    private readonly Dictionary<string, Timeline> _timelines = new(StringComparer.Ordinal);
    private Timeline? _playing;
    private int _nextEvent;

    /// <summary>Runs on unscaled time (a paused game still animates).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The timeline playing now, or null.</summary>
    public string? Playing => _playing?.Name;

    public bool Loop { get; private set; }

    /// <summary>Seconds into the playing timeline.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Raised with the name of each event passed.</summary>
    public event Action<string>? AnimationEvent;

    /// <summary>Raised with the timeline's name when a timeline played once reaches its end.</summary>
    public event Action<string>? Completed;

    public IReadOnlyCollection<string> Names => _timelines.Keys;

    /// <summary>The event every timeline played once must raise by its end (none when null).</summary>
    public string? EndEvent { get; set; }

    private bool _endRaised;

    public bool Has(string name) => _timelines.ContainsKey(name);

    public Timeline? Get(string name) => _timelines.GetValueOrDefault(name);

    /// <summary>Adds a timeline (replacing one of the same name).</summary>
    public Timeline Add(Timeline timeline)
    {
        _timelines[timeline.Name] = timeline;
        return timeline;
    }

    /// <summary>Plays a timeline from its start; false (and a log line) when there is none of that name.</summary>
    public bool Play(string name, bool loop = false)
    {
        if (!_timelines.TryGetValue(name, out var t))
        {
            Log.Warning($"timeline player '{Node.Name}': no timeline '{name}'");
            if (EndEvent == null || loop) return false;
            _playing = null;
            Raise(AnimationEvent, EndEvent, "event");
            return false;
        }
        _playing = t;
        Loop = loop;
        Elapsed = 0f;
        _nextEvent = 0;
        _endRaised = false;
        Sample(t, 0f);
        RaiseDue(t, 0f);
        return true;
    }

    /// <summary>Stops where it is; no more events or completion.</summary>
    public void Stop() => _playing = null;

    /// <summary>Stops and puts the named timeline's start pose back (the playing one when no name is given).</summary>
    public void Rewind(string? name = null)
    {
        var t = name == null ? _playing : _timelines.GetValueOrDefault(name);
        _playing = null;
        Elapsed = 0f;
        if (t != null) Sample(t, 0f);
    }

    /// <summary>Moves the playing timeline on by some seconds (what a frame does).</summary>
    public void Advance(float seconds)
    {
        var t = _playing;
        if (t == null || !(seconds > 0f)) return;
        float time = Elapsed + seconds;
        while (true)
        {
            if (time < t.Length)
            {
                Elapsed = time;
                Sample(t, time);
                RaiseDue(t, time);
                return;
            }
            // The end: the events up to it, the last pose, then round again or done.
            Elapsed = t.Length;
            Sample(t, t.Length);
            RaiseDue(t, t.Length);
            if (_playing != t) return;
            if (!Loop || t.Length <= 0f)
            {
                if (EndEvent != null && !_endRaised)
                {
                    _endRaised = true;
                    Raise(AnimationEvent, EndEvent, "event");
                    if (_playing != t) return;
                }
                _playing = null;
                RaiseCompleted(t.Name);
                return;
            }
            time -= t.Length;
            _nextEvent = 0;
            Elapsed = 0f;
            RaiseDue(t, 0f);
            if (_playing != t) return;
        }
    }

    protected override void Update() =>
        Advance(IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    private static void Sample(Timeline t, float time)
    {
        if (t.Pose == null) return;
        try { t.Pose(time); }
        catch (Exception e) { Log.Exception(e, $"timeline '{t.Name}' pose"); }
    }

    // Raises the events at or before the time not yet raised in this pass; a handler may start another timeline.
    private void RaiseDue(Timeline t, float time)
    {
        var events = t.Events;
        while (_playing == t && _nextEvent < events.Count && events[_nextEvent].Time <= time)
        {
            string name = events[_nextEvent].Name;
            _nextEvent++;
            if (name == EndEvent) _endRaised = true;
            Raise(AnimationEvent, name, "event");
        }
    }

    private void RaiseCompleted(string name) => Raise(Completed, name, "completion");

    private void Raise(Action<string>? handlers, string name, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(name); }
            catch (Exception e) { Log.Exception(e, $"timeline player '{Node.Name}' {what} handler"); }
        }
    }
}

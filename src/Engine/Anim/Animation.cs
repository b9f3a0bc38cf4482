using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Anim;

/// <summary>
/// A timeline: a length, whether it loops, what it does to its node at each moment, and named events at
/// given times (the animation events of an editor's clip).
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    public string Name { get; } = name;
    public float Length { get; } = Math.Max(0f, length);
    public bool Loop { get; } = loop;

    /// <summary>Applied every frame with the clip's node and the time into the clip (seconds).</summary>
    public Action<Node, float>? Sample { get; init; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<(float Time, string Name)> Events => _events;

    private readonly List<(float Time, string Name)> _events = new();

    /// <summary>Adds an event at a time of the clip (clamped to its length).</summary>
    public AnimationClip At(float time, string eventName)
    {
        _events.Add((Math.Clamp(time, 0f, Length), eventName));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>One running clip: its time and the events it has raised.</summary>
internal sealed class ClipPlayer
{
    public AnimationClip? Clip;
    public bool Loop;
    public float Time;
    public bool Done = true;
    private int _nextEvent;

    public void Start(AnimationClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
        Time = 0f;
        Done = false;
        _nextEvent = 0;
    }

    /// <summary>Advances by dt, samples the node and raises the events passed (a loop raises them each round).</summary>
    public void Advance(Node node, float dt, Action<string> raise)
    {
        var clip = Clip;
        if (clip == null || Done) return;
        Time += Math.Max(0f, dt);
        while (true)
        {
            var events = clip.Events;
            float until = Math.Min(Time, clip.Length);
            while (_nextEvent < events.Count && events[_nextEvent].Time <= until)
            {
                raise(events[_nextEvent++].Name);
                if (Clip != clip || Done) return;
            }
            if (Time < clip.Length) break;
            if (!Loop || clip.Length <= 0f)
            {
                Time = clip.Length;
                Done = true;
                break;
            }
            Time -= clip.Length;
            _nextEvent = 0;
        }
        clip.Sample?.Invoke(node, Time);
    }
}

/// <summary>
/// Plays one of its named states (clips) on its node; the clips' events are raised through
/// <see cref="AnimationEvent"/>. A state that does not loop holds its last moment.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly ClipPlayer _player = new();

    /// <summary>Raised with an event's name as the playing state passes it.</summary>
    public event Action<string>? AnimationEvent;

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>The state playing or last played, or null.</summary>
    public string? CurrentState => _player.Clip?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _player.Time;

    public bool IsPlaying => !_player.Done;

    /// <summary>Starts a state from its beginning; an unknown state logs a warning and plays nothing.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Warning($"animator on '{Node.Name}': no state '{state}'");
            return;
        }
        _player.Start(clip, clip.Loop);
        clip.Sample?.Invoke(Node, 0f);
    }

    protected override void Update() => _player.Advance(Node, Time.deltaTime, Raise);

    private void Raise(string name)
    {
        try { AnimationEvent?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, $"animation event '{name}' on '{Node.Name}'"); }
    }
}

/// <summary>
/// A skeletal-animation graphic: its named animations are played on tracks; each track holds one
/// animation at a time, set by <see cref="SetAnimation"/>. The animations move the graphic's parts.
/// </summary>
public sealed class SkeletonGraphic : Component
{
    private readonly Dictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, ClipPlayer> _tracks = new();

    /// <summary>Raised with an animation event's name.</summary>
    public event Action<string>? AnimationEvent;

    public SkeletonGraphic AddAnimation(AnimationClip clip)
    {
        _animations[clip.Name] = clip;
        return this;
    }

    /// <summary>The animation set on a track, or null.</summary>
    public string? TrackAnimation(int track) => _tracks.TryGetValue(track, out var p) ? p.Clip?.Name : null;

    /// <summary>Sets a track's animation, from its start; an unknown name logs a warning.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (!_animations.TryGetValue(name, out var clip))
        {
            Log.Warning($"skeleton on '{Node.Name}': no animation '{name}'");
            return;
        }
        if (!_tracks.TryGetValue(track, out var player)) _tracks[track] = player = new ClipPlayer();
        player.Start(clip, loop);
        clip.Sample?.Invoke(Node, 0f);
    }

    protected override void Update()
    {
        foreach (var p in _tracks.Values) p.Advance(Node, Time.deltaTime, Raise);
    }

    private void Raise(string name)
    {
        try { AnimationEvent?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, $"animation event '{name}' on '{Node.Name}'"); }
    }
}

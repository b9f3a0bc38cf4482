using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Render;

/// <summary>
/// A small particle emitter: over <see cref="Duration"/> seconds it emits <see cref="Count"/> particles
/// (all at once for a duration of 0), each living <see cref="StartLifetime"/> seconds, starting at the
/// emitter's origin with a speed in a cone of directions, pulled down by gravity, its colour and size
/// moving from their start to their end values over its life. On a canvas (the node has a rectangle)
/// the particles are images in canvas units; elsewhere they are sprites in world units.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float Duration = 1f;
    public float StartLifetime = 1f;
    public int Count = 30;
    public float Speed = 5f;

    /// <summary>Start speeds vary by up to this part of <see cref="Speed"/> either way.</summary>
    public float SpeedSpread = 0.4f;

    /// <summary>Direction of emission in degrees (0 right, 90 up) and the width of the cone around it.</summary>
    public float Angle = 90f, Spread = 360f;

    /// <summary>Units a second squared, pulling down the screen.</summary>
    public float Gravity;

    public Color StartColor = Color.white;
    public Color EndColor = Color.white.WithAlpha(0f);

    /// <summary>When set, each particle takes its start colour from here (its end colour keeps the end alpha).</summary>
    public Color[]? Palette;
    public float StartSize = 0.2f, EndSize = 0.2f;

    /// <summary>Degrees a second the particles turn, either way.</summary>
    public float Spin;
    public string? Sprite;
    public int SortingOrder;
    public bool PlayOnEnable = true;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin;
        public Color Start, End;
        public bool Alive;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private Node[] _views = Array.Empty<Node>();
    private float _time;
    private int _emitted;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float PlayTime => _time;

    public int AliveCount { get; private set; }

    /// <summary>Seconds from the start until the last particle has gone.</summary>
    public float TotalTime => Math.Max(0f, Duration) + Math.Max(0f, StartLifetime);

    private bool OnCanvas => GetComponent<RectTransform>() != null;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    /// <summary>Starts emitting from the beginning; particles still alive are removed.</summary>
    public void Play()
    {
        Clear();
        int n = Math.Max(0, Count);
        if (_particles.Length != n)
        {
            _particles = new Particle[n];
            foreach (var v in _views) Node.Destroy(v);
            _views = new Node[n];
        }
        _time = 0f;
        _emitted = 0;
        IsPlaying = true;
        Emit();
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        IsPlaying = false;
        AliveCount = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            _particles[i].Alive = false;
            if (_views[i] != null && _views[i].IsAlive) _views[i].SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (IsPlaying)
        {
            _time += dt;
            Emit();
        }
        float down = OnCanvas ? 1f : -1f;
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Alive = false;
                if (_views[i] != null) _views[i].SetActive(false);
                continue;
            }
            p.Velocity += new Vector2(0f, down * Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            alive++;
            Show(i, ref p);
        }
        AliveCount = alive;
        if (IsPlaying && _emitted >= _particles.Length && _time >= Duration) IsPlaying = false;
    }

    /// <summary>Emits the particles due by now: evenly over the Duration.</summary>
    private void Emit()
    {
        int n = _particles.Length;
        int due = Duration <= 0f ? n : Math.Min(n, (int)MathF.Ceiling(n * Math.Min(1f, _time / Duration)));
        if (_time <= 0f && Duration > 0f) due = Math.Min(n, 1);
        while (_emitted < due) Spawn(_emitted++);
    }

    private void Spawn(int i)
    {
        float dir = (Angle + GameRandom.Range(-Spread / 2f, Spread / 2f)) * MathF.PI / 180f;
        float s = Speed * (1f + GameRandom.Range(-SpeedSpread, SpeedSpread));
        // Canvas y grows downwards: "up" is negative there.
        var v = new Vector2(MathF.Cos(dir), OnCanvas ? -MathF.Sin(dir) : MathF.Sin(dir)) * s;
        var start = Palette is { Length: > 0 } ? Palette[GameRandom.Range(0, Palette.Length)] : StartColor;
        _particles[i] = new Particle
        {
            Position = Vector2.Zero,
            Velocity = v,
            Life = Math.Max(0.01f, StartLifetime),
            Spin = GameRandom.Range(-Spin, Spin),
            Rotation = GameRandom.Range(0f, 360f),
            Start = start,
            End = Palette is { Length: > 0 } ? start.WithAlpha(EndColor.a) : EndColor,
            Alive = true,
        };
        var view = View(i);
        view.SetActive(true);
        Show(i, ref _particles[i]);
    }

    private Node View(int i)
    {
        if (_views[i] != null && _views[i].IsAlive) return _views[i];
        var n = new Node("Particle", Node);
        if (OnCanvas)
        {
            n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(StartSize));
            var img = n.AddComponent<Image>();
            img.spriteName = Sprite;
            img.raycastTarget = false;
        }
        else
        {
            var sr = n.AddComponent<SpriteRenderer>();
            sr.spriteName = Sprite;
            sr.sortingOrder = SortingOrder;
        }
        return _views[i] = n;
    }

    private void Show(int i, ref Particle p)
    {
        var view = _views[i];
        if (view == null) return;
        float t = Math.Clamp(p.Age / p.Life, 0f, 1f);
        float size = StartSize + (EndSize - StartSize) * t;
        var color = Color.Lerp(p.Start, p.End, t);
        view.LocalRotation = p.Rotation;
        var rt = view.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.anchoredPosition = p.Position;
            rt.sizeDelta = new Vector2(size);
            var img = view.GetComponent<Image>();
            if (img != null) img.color = color;
            return;
        }
        view.LocalPosition = p.Position;
        var sr = view.GetComponent<SpriteRenderer>();
        if (sr == null) return;
        sr.size = new Vector2(size);
        sr.color = color;
    }
}

using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Render;

/// <summary>
/// Decides after each frame whether the window needs drawing: only when the picture differs from the
/// one last drawn (anything a tween, routine, effect or animation changed), the pointer or keys
/// changed, or a redraw was asked for. A still screen then costs a frame's logic and no drawing.
/// </summary>
public sealed class RedrawRule
{
    private RenderList _shown = new();
    private RenderList _next = new();
    private bool _requested = true;

    /// <summary>The picture last judged worth drawing (the one to draw).</summary>
    public RenderList Shown => _shown;

    /// <summary>
    /// What changed since the picture drawn before, in window pixels: a renderer that keeps the last
    /// picture only draws this again. Whole when the picture cannot be compared part by part.
    /// </summary>
    public Damage Damage { get; private set; } = Damage.Whole;

    /// <summary>The next frame is drawn whatever it shows (a new window size, a screenshot, exposed contents).</summary>
    public void Request() => _requested = true;

    /// <summary>Builds this frame's picture and tells whether it must be drawn.</summary>
    public bool Evaluate(Host host)
    {
        _next.Build(host);
        bool changed = _next.Differs(_shown, out var damage, host.Renderer as ITextExtents);
        bool redraw = _requested || changed || host.Input.Changed;
        if (redraw)
        {
            Damage = _requested ? Damage.Whole : damage;
            (_shown, _next) = (_next, _shown);
        }
        _requested = false;
        return redraw;
    }
}

/// <summary>
/// What must be drawn again, in window pixels: nothing, the whole window, or a short list of
/// rectangles that do not overlap (each drawn under its own scissor).
/// </summary>
public readonly struct Damage
{
    /// <summary>At most this many rectangles; past it the two that waste least when joined are joined.</summary>
    public const int MaxRects = 8;

    public static readonly Damage Whole = new(true);
    public static readonly Damage None = new(false);

    private readonly DamageRects _rects;

    private Damage(bool whole) => IsWhole = whole;

    internal Damage(in DamageRects rects, int count)
    {
        _rects = rects;
        Count = count;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float area = 0f;
        for (int i = 0; i < count; i++)
        {
            min = Vector2.Min(min, rects[i].Min);
            max = Vector2.Max(max, rects[i].Max);
            area += AreaOf(rects[i]);
        }
        if (count > 0) (Min, Max) = (min, max);
        Area = area;
    }

    public bool IsWhole { get; }

    /// <summary>The rectangles (none when whole).</summary>
    public int Count { get; }

    public ClipRect this[int i] => (uint)i < (uint)Count ? _rects[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The box around every rectangle.</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public bool IsEmpty => !IsWhole && Count == 0;

    /// <summary>Pixels covered by the rectangles.</summary>
    public float Area { get; }

    internal static float AreaOf(ClipRect r) => r.IsEmpty ? 0f : (r.Max.X - r.Min.X) * (r.Max.Y - r.Min.Y);

    public override string ToString()
    {
        if (IsWhole) return "Damage whole";
        var parts = new string[Count];
        for (int i = 0; i < Count; i++) parts[i] = $"{_rects[i].Min}-{_rects[i].Max}";
        return $"Damage {Area} px: " + (Count == 0 ? "none" : string.Join(", ", parts));
    }
}

[System.Runtime.CompilerServices.InlineArray(Damage.MaxRects)]
internal struct DamageRects
{
    private ClipRect _first;
}

/// <summary>
/// Gathers the rectangles of a damage: a rectangle that overlaps one already there, or lies so close
/// that one rectangle around both costs little more, joins it; past the limit the pair that wastes
/// least is joined. The rectangles never overlap, so their areas add up to what is drawn.
/// </summary>
internal struct DamageBuilder
{
    // Joining two rectangles is worth it while the joined one is at most this much larger than both
    // (each rectangle drawn costs a pass over the list and a scissor of its own).
    private const float JoinSlack = 1.3f;
    private const float JoinAlways = 64f * 64f;

    private DamageRects _rects;
    private int _count;

    public readonly int Count => _count;

    /// <summary>Pixels the rectangles cover.</summary>
    public float Area { get; private set; }

    public void Clear()
    {
        _count = 0;
        Area = 0f;
    }

    public void Add(ClipRect r)
    {
        if (r.IsEmpty) return;
        for (int i = 0; i < _count; i++)
        {
            var e = _rects[i];
            if (Contains(e, r)) return;
            var both = Union(e, r);
            if (Overlaps(e, r) || Damage.AreaOf(both) <= MathF.Max(JoinSlack * (Damage.AreaOf(e) + Damage.AreaOf(r)), JoinAlways))
            {
                RemoveAt(i);
                // The joined one may now reach others.
                Add(both);
                return;
            }
        }
        if (_count == Damage.MaxRects) JoinCheapestPair();
        _rects[_count++] = r;
        Area += Damage.AreaOf(r);
    }

    public readonly Damage ToDamage() => new(_rects, _count);


    private void JoinCheapestPair()
    {
        int bi = 0, bj = 1;
        float best = float.MaxValue;
        for (int i = 0; i < _count; i++)
            for (int j = i + 1; j < _count; j++)
            {
                float waste = Damage.AreaOf(Union(_rects[i], _rects[j])) - Damage.AreaOf(_rects[i]) - Damage.AreaOf(_rects[j]);
                if (waste < best) (best, bi, bj) = (waste, i, j);
            }
        var both = Union(_rects[bi], _rects[bj]);
        RemoveAt(bj);
        RemoveAt(bi);
        Add(both);
    }

    private void RemoveAt(int i)
    {
        Area -= Damage.AreaOf(_rects[i]);
        _rects[i] = _rects[_count - 1];
        _count--;
    }

    private static bool Contains(ClipRect outer, ClipRect inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    private static bool Overlaps(ClipRect a, ClipRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static ClipRect Union(ClipRect a, ClipRect b) => new(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}

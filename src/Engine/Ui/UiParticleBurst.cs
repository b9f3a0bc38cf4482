using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>
/// A small burst of sparks on the UI canvas: when it starts (or on <see cref="Play"/>) it sends
/// <see cref="Count"/> images of one sprite outward from its centre, shrinking and fading, and removes them
/// after <see cref="Lifetime"/> seconds, then raises <see cref="Finished"/>. With <see cref="DestroyWhenDone"/>
/// its node goes with them.
/// </summary>
public sealed class UiParticleBurst : Component
{
    public string? SpriteName;
    public int Count = 8;
    public float Radius = 60f;
    public float Size = 22f;
    public float Lifetime = 0.5f;
    public Color Tint = Color.white;
    public bool PlayOnStart = true;
    public bool DestroyWhenDone = true;

    private readonly List<(RectTransform Rect, Image Image, Vector2 To)> _sparks = new();
    private float _age = -1f;

    /// <summary>Raised once at the end of each burst that runs its whole lifetime.</summary>
    public event Action? Finished;

    /// <summary>Whether a burst is running.</summary>
    public bool IsPlaying => _age >= 0f;

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        Clear();
        int n = Math.Max(0, Count);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / Math.Max(1, n) + (i % 2) * 0.3f;
            float reach = Radius * (i % 3 == 0 ? 1f : 0.75f);
            var node = new Node("Spark", Node);
            var rect = node.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(Size, Size);
            var image = node.AddComponent<Image>();
            image.spriteName = SpriteName;
            image.color = Tint;
            image.raycastTarget = false;
            _sparks.Add((rect, image, new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach));
        }
        _age = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.unscaledDeltaTime;
        float t = Lifetime > 0f ? Math.Min(1f, _age / Lifetime) : 1f;
        Show(t);
        if (t < 1f) return;
        _age = -1f;
        Clear();
        try { Finished?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "particle burst finish"); }
        if (DestroyWhenDone) Node.Destroy(Node);
    }

    private void Show(float t)
    {
        float out1 = 1f - (1f - t) * (1f - t);
        foreach (var (rect, image, to) in _sparks)
        {
            rect.anchoredPosition = to * out1;
            rect.Node.LocalScale = new Vector2(1f - 0.6f * t);
            image.color = Tint with { a = Tint.a * (1f - t) };
        }
    }

    private void Clear()
    {
        foreach (var s in _sparks) Node.Destroy(s.Rect.Node);
        _sparks.Clear();
    }
}

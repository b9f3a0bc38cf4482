using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>Moves its node gently up and down (the tutorial arrow, the bubbles of an ad break); it rests at its home while nothing is touched.</summary>
public sealed class Bob : Component
{
    public float amplitude = 12f, speed = 4f, phase;

    /// <summary>The direction it bobs along (canvas units, y down).</summary>
    public Vector2 axis = Vector2.UnitY;

    /// <summary>Bobs on unscaled time, so a stopped game does not stop it.</summary>
    public bool unscaledTime;

    private Vector2? _home;
    private IdleLoop _loop;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || speed <= 0f) return;
        _home ??= rt.anchoredPosition;
        // While nothing is touched it comes to rest at its home.
        float period = MathF.Tau / speed;
        float rest = ((-phase % MathF.Tau + MathF.Tau) % MathF.Tau) / speed;
        float t = _loop.Advance(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime, Host.MotionSettled, period, rest % period, restsPerLoop: 2);
        rt.anchoredPosition = _home.Value + axis * (amplitude * MathF.Sin(t * speed + phase));
    }
}

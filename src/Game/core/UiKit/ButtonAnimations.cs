using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// An idle animation that runs a button through a list of steps again and again: it waits, walks the steps
/// at a drawn speed, returns to where it started, and waits again; the wait lasts while nothing is touched.
/// </summary>
public abstract class ButtonStepAnimation : Component
{
    public bool isDelay;
    public bool isRandomDelay;
    public float minDelay, maxDelay;
    public bool isRandomVelocity;
    public float minVelocity, maxVelocity = 1f;
    public bool unScaleTime;

    /// <summary>The current step; -1 before the first beat.</summary>
    public int partIndex = -1;
    public float delay, timeDelay;
    public float velocity;

    /// <summary>The number of steps of one run; 0 stops the animation.</summary>
    protected abstract int StepCount { get; }

    /// <summary>The value has reached the current target.</summary>
    protected abstract bool AtTarget { get; }

    /// <summary>Aims at a step, or at the value it started from when the index is past the last step.</summary>
    protected abstract void AimAt(int step);

    /// <summary>Moves the value toward the target by at most this much.</summary>
    protected abstract void Advance(float maxDelta);

    protected override void Start() => RadnomDelay();

    /// <summary>Draws a new wait and starts counting it.</summary>
    public void RadnomDelay()
    {
        delay = isDelay ? (isRandomDelay ? GameRandom.Range(minDelay, maxDelay) : minDelay) : 0f;
        timeDelay = 0f;
    }

    protected override void Update()
    {
        if (StepCount == 0) return;
        float dt = UiMotion.FrameTime(Host, unScaleTime);
        if (timeDelay < delay)
        {
            // The wait between runs is at rest: while nothing is touched it lasts, and no run starts.
            if (!Host.MotionSettled) timeDelay += dt;
            return;
        }
        if (partIndex < 0 || AtTarget)
        {
            velocity = isRandomVelocity ? GameRandom.Range(minVelocity, maxVelocity) : minVelocity;
            if (partIndex < 0 || partIndex > StepCount)
            {
                partIndex = 0;
                AimAt(0);
                RadnomDelay();
                return;
            }
            partIndex++;
            AimAt(partIndex);
        }
        Advance(velocity * dt);
    }
}

/// <summary>Pulses a button's scale through the steps of <see cref="partScale"/>, each the scale (s, s, 1).</summary>
public sealed class ButtonHeartBeat : ButtonStepAnimation
{
    public float[]? partScale;
    public RectTransform? rect;
    public Vector3 defaultScale;
    public Vector3 tagetScale;

    protected override int StepCount => partScale?.Length ?? 0;

    /// <summary>The game's beat for a button that invites a tap: a swell and a small dip every second or so.</summary>
    public static ButtonHeartBeat AddTo(Node button)
    {
        var beat = new ButtonHeartBeat
        {
            partScale = [1.08f, 0.96f],
            isDelay = true,
            isRandomDelay = true,
            minDelay = 0.8f,
            maxDelay = 1.2f,
            minVelocity = 0.6f,
            maxVelocity = 0.6f,
        };
        button.AddComponent(beat);
        return beat;
    }

    private Vector3 Scale => new(Node.LocalScale.X, Node.LocalScale.Y, 1f);

    protected override bool AtTarget => UiMotion.Reached(Scale, tagetScale);

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        defaultScale = Scale;
        base.Start();
    }

    protected override void AimAt(int step) =>
        tagetScale = step < partScale!.Length ? new Vector3(partScale[step], partScale[step], 1f) : defaultScale;

    protected override void Advance(float maxDelta)
    {
        var to = UiMotion.MoveTowards(new Vector2(Scale.X, Scale.Y), new Vector2(tagetScale.X, tagetScale.Y), maxDelta);
        Node.LocalScale = to;
    }

    /// <summary>The limits an editor keeps: a speed of at least 0.01, ordered bounds, no wait without delays.</summary>
    public void OnValidate()
    {
        minVelocity = Math.Max(0.01f, minVelocity);
        maxVelocity = isRandomVelocity ? Math.Max(minVelocity, maxVelocity) : minVelocity;
        if (isDelay)
        {
            minDelay = Math.Max(0f, minDelay);
            maxDelay = isRandomDelay ? Math.Max(minDelay, maxDelay) : minDelay;
        }
        else minDelay = maxDelay = 0f;
    }
}

/// <summary>Rocks a button's rotation by <see cref="angle"/> degrees to both sides, twice, and back.</summary>
public sealed class ButtonVibrate : ButtonStepAnimation
{
    public float angle = 10f;
    public float defaultAngle;
    public float tagetAngle;
    public float[] partAngle = [];

    public ButtonVibrate()
    {
        isDelay = true;
        maxDelay = 1f;
    }

    protected override int StepCount => partAngle.Length;

    protected override bool AtTarget => UiMotion.SameRotation(Node.LocalRotation, tagetAngle);

    protected override void Start()
    {
        defaultAngle = Node.LocalRotation;
        partAngle = [defaultAngle + angle, defaultAngle - angle, defaultAngle + angle, defaultAngle - angle];
        base.Start();
    }

    protected override void AimAt(int step) => tagetAngle = step < partAngle.Length ? partAngle[step] : defaultAngle;

    protected override void Advance(float maxDelta) =>
        Node.LocalRotation = UiMotion.RotateTowards(Node.LocalRotation, tagetAngle, maxDelta);

    /// <summary>The limits an editor keeps: no negative delays or speeds, ordered bounds.</summary>
    public void OnValidate()
    {
        minDelay = Math.Max(0f, minDelay);
        maxDelay = isRandomDelay ? Math.Max(minDelay, maxDelay) : minDelay;
        minVelocity = Math.Max(0f, minVelocity);
        maxVelocity = isRandomVelocity ? Math.Max(minVelocity, maxVelocity) : minVelocity;
    }
}

/// <summary>Slides a button from <see cref="StartPoint"/> to <see cref="EndPoint"/> and jumps back, again and again.</summary>
public sealed class ButtonRepeat : Component
{
    public Vector2 StartPoint, EndPoint;
    public float velocity = 1f;
    public bool unScaleTime;
    public RectTransform? rect;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = StartPoint;
    }

    protected override void Update()
    {
        if (rect == null || UiMotion.Reached(StartPoint, EndPoint) || velocity <= 0f) return;
        var p = UiMotion.MoveTowards(rect.anchoredPosition, EndPoint, velocity * UiMotion.FrameTime(Host, unScaleTime));
        rect.anchoredPosition = UiMotion.Reached(p, EndPoint) ? StartPoint : p;
    }

    public void OnValidate() => velocity = Math.Max(0f, velocity);
}

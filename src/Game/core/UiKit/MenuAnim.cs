using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// Shows or hides a group of interface parts, each animating its own way with its own delay and duration.
/// A later <see cref="Run"/> the other way supersedes a running one.
/// </summary>
public sealed class MenuAnim : Component
{
    public MenuAnimItem[] items = [];
    public bool unScaleTime;
    public bool isShow;

    /// <summary>The last requested state.</summary>
    public bool IsShow => isShow;

    /// <summary>Puts every item at once into the shown or hidden state.</summary>
    public void SetState(bool isShow)
    {
        this.isShow = isShow;
        foreach (var item in items)
            if (item is { IsAlive: true }) item.SetState(isShow);
    }

    /// <summary>Animates every item toward the shown or hidden state after a delay in seconds.</summary>
    public void Run(bool isShow, float delay)
    {
        this.isShow = isShow;
        StartCoroutine(RunItems(isShow, delay));
    }

    private IEnumerator RunItems(bool show, float delay)
    {
        var endOfFrame = new WaitForEndOfFrame();
        foreach (var item in items) item.Run(show);
        while (delay > 0f)
        {
            delay -= FrameTime;
            yield return endOfFrame;
        }
        while (isShow == show)
        {
            bool complete = true;
            float dt = FrameTime;
            foreach (var item in items)
            {
                if (item.IsRunComplete) continue;
                complete = false;
                item.RunUpdate(dt);
            }
            if (complete) yield break;
            yield return endOfFrame;
        }
    }

    private float FrameTime => UiMotion.FrameTime(Host, unScaleTime);
}

/// <summary>One interface part of a <see cref="MenuAnim"/>; only its menu calls these.</summary>
public abstract class MenuAnimItem : Component
{
    public abstract bool IsShow { get; }

    public abstract bool IsRunComplete { get; }

    /// <summary>Puts the part into the state at once.</summary>
    public abstract void SetState(bool isShow);

    /// <summary>Starts a run toward the state.</summary>
    public abstract void Run(bool isShow);

    /// <summary>One frame of the run.</summary>
    public abstract void RunUpdate(float deltaTime);
}

/// <summary>Switches its object on or off after its delay.</summary>
public sealed class MenuAnimItemActive : MenuAnimItem
{
    public float hideDelayTime, showDelayTime;
    public bool isShow;
    public float runDelay;

    public override bool IsShow => isShow;

    public override bool IsRunComplete => Node.ActiveSelf == isShow;

    public override void SetState(bool isShow)
    {
        runDelay = 0f;
        this.isShow = isShow;
        Node.SetActive(isShow);
    }

    public override void Run(bool isShow)
    {
        this.isShow = isShow;
        runDelay = isShow ? showDelayTime : hideDelayTime;
    }

    public override void RunUpdate(float deltaTime)
    {
        if (runDelay > 0f)
        {
            runDelay -= deltaTime;
            return;
        }
        Node.SetActive(isShow);
    }
}

/// <summary>
/// A part whose value (position, scale or size) moves at constant speed between its hide and show values:
/// the speed covers the whole distance in the run's time (0 or less counts as 1 s), so a run that starts
/// between the two ends earlier. Shown at once when a show starts, hidden once a hide arrives.
/// </summary>
public abstract class MenuAnimItemMoving : MenuAnimItem
{
    public float hideTime, hideDelayTime;
    public float showTime, showDelayTime;
    public bool isShow;
    public RectTransform? thisRectTF;
    public float runVelocity;
    public float runDelay;

    public RectTransform? ThisRectTF => thisRectTF ??= GetComponent<RectTransform>();

    protected abstract Vector2 HideValue { get; }
    protected abstract Vector2 ShowValue { get; }
    protected abstract Vector2 Value { get; set; }

    protected Vector2 Target => isShow ? ShowValue : HideValue;

    public override bool IsShow => isShow;

    public override bool IsRunComplete => UiMotion.Reached(Value, Target);

    public override void SetState(bool isShow)
    {
        runDelay = 0f;
        runVelocity = 0f;
        this.isShow = isShow;
        Value = Target;
        Node.SetActive(isShow);
    }

    public override void Run(bool isShow)
    {
        this.isShow = isShow;
        runDelay = isShow ? showDelayTime : hideDelayTime;
        float time = isShow ? showTime : hideTime;
        if (!(time > 0f)) time = 1f;
        runVelocity = Vector2.Distance(HideValue, ShowValue) / time;
        if (isShow) Node.SetActive(true);
    }

    public override void RunUpdate(float deltaTime)
    {
        if (runDelay > 0f)
        {
            runDelay -= deltaTime;
            return;
        }
        Value = UiMotion.MoveTowards(Value, Target, runVelocity * deltaTime);
        if (!isShow && UiMotion.Reached(Value, HideValue)) Node.SetActive(false);
    }

    /// <summary>The limits an editor keeps: no negative times; the part is put at its state's value.</summary>
    public void OnValidate()
    {
        hideTime = Math.Max(0f, hideTime);
        hideDelayTime = Math.Max(0f, hideDelayTime);
        showTime = Math.Max(0f, showTime);
        showDelayTime = Math.Max(0f, showDelayTime);
        Value = Target;
    }
}

/// <summary>Moves its anchored position.</summary>
public sealed class MenuAnimItemMove : MenuAnimItemMoving
{
    public Vector2 hidePos, showPos;

    public Vector2 tagetPos => Target;

    protected override Vector2 HideValue => hidePos;
    protected override Vector2 ShowValue => showPos;

    protected override Vector2 Value
    {
        get => ThisRectTF?.anchoredPosition ?? Vector2.Zero;
        set { if (ThisRectTF != null) ThisRectTF.anchoredPosition = value; }
    }
}

/// <summary>Scales its object (x and y; z stays 1).</summary>
public sealed class MenuAnimItemScale : MenuAnimItemMoving
{
    public Vector2 hideScale, showScale;

    public Vector2 TagetScale => Target;

    public Vector2 CurrentScale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    protected override Vector2 HideValue => hideScale;
    protected override Vector2 ShowValue => showScale;

    protected override Vector2 Value
    {
        get => CurrentScale;
        set => CurrentScale = value;
    }
}

/// <summary>Resizes its rect.</summary>
public sealed class MenuAnimItemSize : MenuAnimItemMoving
{
    public Vector2 hideSize, showSize;

    public Vector2 TagetSize => Target;

    protected override Vector2 HideValue => hideSize;
    protected override Vector2 ShowValue => showSize;

    protected override Vector2 Value
    {
        get => ThisRectTF?.sizeDelta ?? Vector2.Zero;
        set { if (ThisRectTF != null) ThisRectTF.sizeDelta = value; }
    }
}

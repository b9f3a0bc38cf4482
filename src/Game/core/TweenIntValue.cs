using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>Animates a shown number from the value reached so far to a new one (the coin counter).</summary>
public abstract class TweenNumberValue<T> where T : struct
{
    public T value;
    public int tweenId;
    public float maxTweenTime;
    public float minTweenTime;
    public Action<T>? onUpdate;
    public Node? g;
    public bool onlyPositive;

    protected TweenNumberValue(Node? g, T initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<T>? onUpdate)
    {
        this.g = g;
        value = initValue;
        this.maxTweenTime = Math.Max(maxTweenTime, 0f);
        this.minTweenTime = minTweenTime >= 0 ? Math.Min(minTweenTime, maxTweenTime) : 0f;
        this.onlyPositive = onlyPositive;
        this.onUpdate = onUpdate;
    }

    protected abstract double Difference(T to, T from);

    protected abstract T Lerp(T from, T to, float t);

    /// <summary>
    /// Replaces the running animation: at valuePerSecond (at least 1), its time clamped to the minimum
    /// and maximum. A decrease jumps when only increases animate. The third flag has no effect.
    /// </summary>
    public void Tween(T newValue, float valuePerSecond, bool unused = false)
    {
        SimpleTween.Cancel(tweenId, false, SimpleTween.CancelCondition.AsIs);
        double delta = Difference(newValue, value);
        if (delta <= 0 && onlyPositive)
        {
            value = newValue;
            onUpdate?.Invoke(newValue);
            return;
        }
        double time = Math.Abs(delta / Math.Max(valuePerSecond, 1f));
        if (time < minTweenTime) time = minTweenTime;
        if (time > maxTweenTime) time = maxTweenTime;
        T from = value;
        tweenId = SimpleTween.Value(g, 0f, 1f, (float)time).SetOnUpdate((float t) =>
        {
            value = Lerp(from, newValue, t);
            onUpdate?.Invoke(value);
        }).ID;
    }
}

public class TweenIntValue(Node? g, int initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<int>? onUpdate)
    : TweenNumberValue<int>(g, initValue, minTweenTime, maxTweenTime, onlyPositive, onUpdate)
{
    protected override double Difference(int to, int from) => (double)to - from;

    protected override int Lerp(int from, int to, float t) => MathMk.Lerp(from, to, t);
}

/// <summary><see cref="TweenIntValue"/> for 64-bit values.</summary>
public class TweenLongValue(Node? g, long initValue, float minTweenTime, float maxTweenTime, bool onlyPositive, Action<long>? onUpdate)
    : TweenNumberValue<long>(g, initValue, minTweenTime, maxTweenTime, onlyPositive, onUpdate)
{
    protected override double Difference(long to, long from) => (double)to - from;

    protected override long Lerp(long from, long to, float t) => MathMk.Lerp(from, to, t);
}

using Tessaril.Engine.Core;

namespace Tessaril.Engine.Tween;

/// <summary>
/// Runs asynchronous steps one after another. A step gets a continuation and calls it when its work
/// has ended; the next step starts inside that call. A continuation called a second time is ignored
/// and logged, so no step and no end runs twice.
/// </summary>
public class TweenSeq
{
    private readonly List<Action<Action>> seqL = new();
    private readonly List<Action> callBackL = new();
    private bool breakSeq;

    public bool IsComplete { get; private set; }

    public void Add(Action<Action> step) => seqL.Add(step);

    public void Start()
    {
        breakSeq = false;
        IsComplete = false;
        callBackL.Clear();
        int count = seqL.Count;
        if (count == 0)
        {
            IsComplete = true;
            return;
        }
        // Entry i starts step count-1-i; entry 0 starts the last step, whose continuation ends the run.
        callBackL.Add(StarterOf(count - 1, Once("end", () => IsComplete = true)));
        for (int i = 1; i < count; i++)
        {
            var next = callBackL[i - 1];
            int step = count - 1 - i;
            callBackL.Add(StarterOf(step, Once("step " + step, next)));
        }
        callBackL[^1]();
    }

    private Action StarterOf(int index, Action continuation) => () =>
    {
        if (breakSeq || index >= seqL.Count) return;
        seqL[index](continuation);
    };

    private Action Once(string what, Action next)
    {
        bool called = false;
        return () =>
        {
            if (breakSeq) return;
            if (called)
            {
                Log.Warning($"sequence continuation of {what} called again; ignored");
                return;
            }
            called = true;
            next();
        };
    }

    /// <summary>Stops the sequence: later continuations do nothing. Tweens the steps started keep running.</summary>
    public void Break()
    {
        breakSeq = true;
        seqL.Clear();
        callBackL.Clear();
        IsComplete = true;
    }
}

/// <summary>
/// Starts a group of steps at once and calls back when every step has called its continuation. Each
/// step counts once: a step that calls back twice is ignored and logged the second time.
/// </summary>
public class ParallelTween
{
    private readonly List<Action<Action>> seqL = new();
    private int count;
    internal int ended;

    public void Add(Action<Action> step)
    {
        seqL.Add(step);
        count++;
    }

    public void Start(Action? completeAction)
    {
        if (seqL.Count == 0)
        {
            completeAction?.Invoke();
            return;
        }
        var steps = seqL.ToArray();
        for (int i = 0; i < steps.Length; i++)
        {
            bool called = false;
            int index = i;
            steps[i](() =>
            {
                if (called)
                {
                    Log.Warning($"parallel step {index} called back again; ignored");
                    return;
                }
                called = true;
                ended++;
                if (ended == count) completeAction?.Invoke();
            });
        }
    }
}

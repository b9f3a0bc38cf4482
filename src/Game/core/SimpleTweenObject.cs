/*
 * Holds the state of one tween slot and moves it through delay, easing, completion and reuse.
 * Rebuild prepares the slot, the chained setters configure it, and Advance is then called once per
 * pass until the time is up or Cancel stops it. Callbacks run in the middle of these steps and may
 * cancel the tween or start another in the same slot, so the code compares IDs and copies callback
 * lists before going on.
 */
using System.Buffers;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

public partial class SimpleTween
{
    /// <summary>One tween: a float or a vector from a start to an end value over a duration.</summary>
    public class SimpleTweenObject
    {
        public Node? gameObject;
        public int ID;
        public EaseAnim easeAnim;
        public bool IsFree;
        public bool IsCycled;
        public float startValue, endValue, dValue, currValue;
        public Vector3 startPosition, endPosition, dPosition, currPosition;
        public float tweenTime;
        public float currTime;
        public float delay;
        public readonly List<Action> completeCallBack = new();
        public Action<float>? UpdateCallBack;
        public Action<Vector3>? UpdateCallBackV3;
        public Func<float, float, float, float> EaseFunc = Eases[0];
        public STT stt;
        /// <summary>
        /// True once the duration has been used up, not while time remains.
        /// </summary>
        public bool timeLeft;

        /// <summary>
        /// Set by Remove during a pass; it keeps Take from reusing the slot before the pass drops
        /// it from the list.
        /// </summary>
        internal bool removed;

        /// <summary>
        /// Clears timing, flags and callbacks so nothing of the previous tween fires for the new
        /// one. Start, end and current values are left to the caller.
        /// </summary>
        internal void Rebuild(Node? owner, STT kind, float time, int id)
        {
            gameObject = owner;
            stt = kind;
            tweenTime = time;
            ID = id;
            EaseFunc = Eases[0];
            currTime = 0;
            delay = 0;
            IsFree = false;
            IsCycled = false;
            timeLeft = false;
            completeCallBack.Clear();
            UpdateCallBack = null;
            UpdateCallBackV3 = null;
        }

        public SimpleTweenObject SetEase(EaseAnim ease)
        {
            easeAnim = ease;
            int k = (int)ease;
            // A value outside the table falls back to entry 0 instead of throwing.
            EaseFunc = k >= 0 && k < Eases.Length ? Eases[k] : Eases[0];
            return this;
        }

        public SimpleTweenObject SetDelay(float seconds)
        {
            delay = seconds;
            return this;
        }

        public SimpleTweenObject SetOnUpdate(Action<float> callback)
        {
            UpdateCallBack = callback;
            return this;
        }

        public SimpleTweenObject SetOnUpdate(Action<Vector3> callback)
        {
            UpdateCallBackV3 = callback;
            return this;
        }

        /// <summary>
        /// Callbacks add up and run in the order added, whereas SetOnUpdate replaces the earlier
        /// one. Null is ignored.
        /// </summary>
        public SimpleTweenObject AddCompleteCallBack(Action? callback)
        {
            if (callback != null) completeCallBack.Add(callback);
            return this;
        }

        public SimpleTweenObject SetCycled()
        {
            IsCycled = true;
            return this;
        }

        /// <summary>Back to the start; the start value is reported by the next advance.</summary>
        public void Restart()
        {
            delay = 0;
            currTime = 0;
            currPosition = startPosition;
            dPosition = endPosition - startPosition;
            dValue = endValue - startValue;
            currValue = startValue;
        }

        internal void Advance(float dt)
        {
            if (IsFree) return;
            // The frame that uses up the delay does not move the tween, and its surplus is
            // dropped: with a delay of 0.5 and frames of 0.3, movement starts on the third frame.
            if (delay > 0)
            {
                delay -= dt;
                return;
            }
            int id = ID;
            currTime += dt;
            timeLeft = currTime >= tweenTime;
            UpdateValue();
            // The update callback may have cancelled this tween, or cancelled it and let a new one
            // take the slot; the changed ID reveals the second case.
            if (!timeLeft || IsFree || ID != id) return;
            RunComplete();
            // Cancelled from its own completion, and perhaps already reused by a new tween.
            if (IsFree || ID != id) return;
            // A cycled tween drops the time beyond its duration and keeps its callbacks, so
            // completion is reported every round.
            if (IsCycled) Restart();
            else IsFree = true;
        }

        private void UpdateValue()
        {
            if (stt == STT.FloatTween)
            {
                // The last step uses the exact end value, so rounding in the ease leaves no
                // remainder and a duration of 0 never reaches the division by it. Before that, a
                // start of 10, a change of 10 and an eased fraction of 0.25 give 12.5.
                currValue = timeLeft ? endValue : startValue + EaseFunc(currTime, dValue, tweenTime);
            }
            else if (timeLeft) currPosition = endPosition;
            else
            {
                currPosition = new Vector3(
                    startPosition.X + EaseFunc(currTime, dPosition.X, tweenTime),
                    startPosition.Y + EaseFunc(currTime, dPosition.Y, tweenTime),
                    startPosition.Z + EaseFunc(currTime, dPosition.Z, tweenTime));
            }
            Report();
        }

        private void Report()
        {
            switch (stt)
            {
                case STT.FloatTween:
                    UpdateCallBack?.Invoke(currValue);
                    break;
                case STT.Vector3TweenMove:
                    // A dead or missing owner is not moved, but the callback below still runs.
                    if (gameObject is { IsAlive: true } owner) owner.WorldPosition = new Vector2(currPosition.X, currPosition.Y);
                    UpdateCallBackV3?.Invoke(currPosition);
                    break;
                default:
                    UpdateCallBackV3?.Invoke(currPosition);
                    break;
            }
        }

        private void RunComplete() => Run(TakeCallbacks(out int n), n);

        // The callbacks are copied first: one of them may free this slot and a new tween may take it.
        private Action[] TakeCallbacks(out int n)
        {
            n = completeCallBack.Count;
            if (n == 0) return Array.Empty<Action>();
            // The rented array can be longer than n, so the count has to travel with it.
            var copy = ArrayPool<Action>.Shared.Rent(n);
            completeCallBack.CopyTo(copy);
            return copy;
        }

        private static void Run(Action[] callbacks, int n)
        {
            if (n == 0) return;
            try
            {
                for (int i = 0; i < n; i++) callbacks[i]();
            }
            finally
            {
                // Runs even when a callback throws; clearing first keeps the shared pool from
                // holding on to the delegates.
                Array.Clear(callbacks, 0, n);
                ArrayPool<Action>.Shared.Return(callbacks);
            }
        }

        /// <summary>Stops the tween, leaving the chosen value, and runs the completion callbacks when asked.</summary>
        public void Cancel(bool OnComplete, CancelCondition cancelCondition)
        {
            if (IsFree) return;
            // Marked free before any callback runs, so a nested Cancel returns at once and a
            // callback may already reuse the slot.
            IsFree = true;
            IsCycled = false;
            if (cancelCondition == CancelCondition.SetEndValue)
            {
                currValue = endValue;
                currPosition = endPosition;
            }
            else if (cancelCondition == CancelCondition.SetStartValue)
            {
                currValue = startValue;
                currPosition = startPosition;
            }
            int n = 0;
            // Copied before Report, because an update callback that starts a tween in this slot
            // would clear the list.
            var callbacks = OnComplete ? TakeCallbacks(out n) : Array.Empty<Action>();
            Report();
            Run(callbacks, n);
        }
    }
}

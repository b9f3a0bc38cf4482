/*
 * Runs value and position tweens from one engine object that hooks the host's frame event.
 * Starting a tween goes through Take, which creates the engine if needed and hands out a free slot
 * or a new one; the caller then configures the returned object by chained calls. Each frame Pass
 * advances the slots, and a finished or cancelled slot is marked free rather than removed. Because
 * slots are reused, an ID identifies one use of a slot, while a kept object reference may later
 * describe another tween. The list, the engine and the ID counter live in the run's state.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>The 31 easing kinds of <see cref="SimpleTween"/>.</summary>
public enum EaseAnim
{
    /// <summary>
    /// The numeric order matters: each value is an index into Eases and is also cast to the
    /// engine's own Ease when that table is built.
    /// </summary>
    EaseLinear = 0, EaseInSine, EaseOutSine, EaseInOutSine, EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic, EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint, EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc, EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic, EaseInBounce, EaseOutBounce, EaseInOutBounce,
}

/// <summary>
/// The game's own tween engine. One kept object advances every tween once per frame by the scaled
/// frame time; finished tweens stay in the list as free slots for the next one.
/// </summary>
public partial class SimpleTween : Component
{
    /// <summary>
    /// Vector3Tween only reports its value to the callback, while Vector3TweenMove also writes X
    /// and Y to the owner's world position.
    /// </summary>
    public enum STT { FloatTween, Vector3Tween, Vector3TweenMove }

    public enum CancelCondition { SetStartValue, SetEndValue, AsIs }

    public static List<SimpleTweenObject> tweenObjects { get => S.tweenObjects; set => S.tweenObjects = value; }
    public static SimpleTween? Instance { get => S.Instance; set => S.Instance = value; }
    public const float PI = 3.1415927f;
    public const float PId2 = 1.5707964f;

    private static int lastID { get => S.lastID; set => S.lastID = value; }

    public int length;
    /// <summary>
    /// Index of the last slot seen free in the latest loop, or -1 when none was.
    /// </summary>
    public int freeInd = -1;

    private Host? _host;
    private bool _inPass;
    private bool _removalsPending;

    /// <summary>
    /// An engine made for a different host does not count as live, so a new host gets its own
    /// engine and an empty list.
    /// </summary>
    private static bool InstanceLive =>
        Instance != null && Instance.IsAlive && Instance._host == HostServices.Running;

    /// <summary>Makes the engine object "SimpleTween" under the kept objects when there is none.</summary>
    public static void Create()
    {
        if (InstanceLive) return;
        var host = HostServices.Running;
        var node = new Node("SimpleTween", host?.Scenes.PersistentRoot);
        var engine = new SimpleTween { _host = host };
        Instance = engine;
        tweenObjects = new List<SimpleTweenObject>();
        node.AddComponent(engine);
        if (host != null) host.OnFrame += engine.Frame;
    }

    protected override void OnDestroy()
    {
        if (_host != null) _host.OnFrame -= Frame;
        if (Instance == this) Instance = null;
    }

    private void Frame() => Pass(_host!.Time.DeltaTime);

    /// <summary>One per-frame pass: advances every tween that was in the list when the pass began.</summary>
    internal void Pass(float dt)
    {
        var list = tweenObjects;
        // The count is fixed here, so tweens appended by callbacks during the loop wait for the
        // next frame.
        length = list.Count;
        if (length == 0) return;
        freeInd = -1;
        _inPass = true;
        try
        {
            for (int i = 0; i < length; i++)
            {
                var o = list[i];
                try { o.Advance(dt); }
                catch (Exception e)
                {
                    Log.Exception(e, $"tween {o.ID} of '{o.gameObject?.Name}'");
                    // Freeing the tween keeps a throwing callback from failing again every frame,
                    // and the loop goes on with the others.
                    o.IsFree = true;
                }
                if (o.IsFree) freeInd = i;
            }
        }
        finally { _inPass = false; }

        // Trimming waits until the loop is over because removal shifts the indexes. At most one
        // free slot goes per pass, and only when the pass began with more than 50 entries, so a
        // burst of tweens shrinks gradually.
        if (length > 50 && freeInd >= 0) list.RemoveAt(freeInd);
        if (_removalsPending)
        {
            _removalsPending = false;
            list.RemoveAll(static o => o.removed);
        }
    }

    /// <summary>
    /// Returns the first free slot, still holding the old tween's data, so the caller must call
    /// Rebuild and set the values. Slots marked as removed are passed over because they are about
    /// to leave the list.
    /// </summary>
    private static SimpleTweenObject Take()
    {
        Create();
        var list = tweenObjects;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsFree && !o.removed) return o;
        }
        var made = new SimpleTweenObject();
        list.Add(made);
        return made;
    }

    public static SimpleTweenObject Value(Node? gameObject, float start, float end, float time)
    {
        var o = Take();
        // The counter starts at 1 and is raised before use, so the first tween of a run gets ID 2.
        o.Rebuild(gameObject, STT.FloatTween, time, ++lastID);
        o.startValue = start;
        o.endValue = end;
        o.dValue = end - start;
        o.currValue = start;
        return o;
    }

    public static SimpleTweenObject Value(Node? gameObject, Vector3 startPosition, Vector3 endPosition, float time) =>
        Vector(gameObject, startPosition, endPosition, time, STT.Vector3Tween);

    /// <summary>A vector tween whose value is also the owner's world position.</summary>
    public static SimpleTweenObject Move(Node? gameObject, Vector3 startPosition, Vector3 endPosition, float time) =>
        Vector(gameObject, startPosition, endPosition, time, STT.Vector3TweenMove);

    private static SimpleTweenObject Vector(Node? owner, Vector3 start, Vector3 end, float time, STT kind)
    {
        var o = Take();
        o.Rebuild(owner, kind, time, ++lastID);
        o.startPosition = start;
        o.endPosition = end;
        o.dPosition = end - start;
        o.currPosition = start;
        return o;
    }

    // ---- cancelling ----

    public static void Cancel(Node? gameObject, bool OnComplete) => Cancel(gameObject, OnComplete, CancelCondition.AsIs);

    public static void Cancel(Node? gameObject, bool OnComplete, CancelCondition cancelCondition)
    {
        foreach (var o in OwnedBy(gameObject)) o.Cancel(OnComplete, cancelCondition);
    }

    /// <summary>
    /// Ends the owner's tweens on a given number: the update callback of a float tween receives it
    /// once, before any completion callbacks.
    /// </summary>
    public static void Cancel(Node? gameObject, bool OnComplete, float value)
    {
        foreach (var o in OwnedBy(gameObject))
        {
            if (!o.IsFree) o.startValue = o.endValue = o.currValue = value;
            o.Cancel(OnComplete, CancelCondition.AsIs);
        }
    }

    public static void Cancel(Node? gameObject, bool OnComplete, Vector3 position)
    {
        foreach (var o in OwnedBy(gameObject))
        {
            // The cancel below reports this position, which also places the owner when the tween
            // is a move.
            if (!o.IsFree) o.currPosition = position;
            o.Cancel(OnComplete, CancelCondition.AsIs);
        }
    }

    public static void Cancel(int id, bool OnComplete) => Cancel(id, OnComplete, CancelCondition.AsIs);

    public static void Cancel(int id, bool OnComplete, CancelCondition cancelCondition)
    {
        var list = tweenObjects;
        int n = list.Count;
        // Callbacks can change the list during this loop: n leaves out appended tweens, and the
        // second bound covers a list that has become shorter.
        for (int i = 0; i < n && i < list.Count; i++)
            if (list[i].ID == id) list[i].Cancel(OnComplete, cancelCondition);
    }

    public static void ForceCancel(Node? gameObject) => Cancel(gameObject, false);

    /// <summary>
    /// Completion callbacks are skipped, but each active tween still reports its current value once
    /// to its update callback.
    /// </summary>
    public static void ForceCancelAll()
    {
        var list = tweenObjects;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++) list[i].Cancel(false, CancelCondition.AsIs);
    }

    /// <summary>
    /// Collects matches into a separate list, since callbacks run by a cancel may add tweens and a
    /// foreach over a changed list throws. A null owner matches nothing, so tweens without an owner
    /// are reached by ID or by ForceCancelAll.
    /// </summary>
    private static List<SimpleTweenObject> OwnedBy(Node? owner)
    {
        var found = new List<SimpleTweenObject>();
        if (owner == null) return found;
        foreach (var o in tweenObjects)
            if (o.gameObject == owner) found.Add(o);
        return found;
    }

    /// <summary>
    /// Takes the tween with that id out of the list without callbacks. During a pass it only stops
    /// there and leaves the list after the pass, so the pass neither breaks nor skips a tween.
    /// </summary>
    public static void Remove(int id)
    {
        var list = tweenObjects;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var o = list[i];
            if (o.ID != id || o.removed) continue;
            if (Instance is { _inPass: true } engine)
            {
                o.IsFree = true;
                o.IsCycled = false;
                o.removed = true;
                engine._removalsPending = true;
            }
            else list.RemoveAt(i);
            return;
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public List<SimpleTweenObject> tweenObjects = new();
        public SimpleTween? Instance;
        public int lastID = 1;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

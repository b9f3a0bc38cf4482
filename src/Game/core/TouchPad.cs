/*
 * Turns the host's pointer state into touch messages for board objects. Once a frame Poll chooses
 * at most one step: press, first move, later move, exit or release. An active step refills the
 * touch's event args through SetTouch, which hit-tests the board, then messages the
 * TouchPadMessageTarget components on the colliders found now or in the step before, and last
 * raises a Screen event. The args, hitList, oldPosition and pointerID carry the touch from one
 * step to the next, so a move or an end relies on the press that came before it.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>The data of one touch: what lies under the finger and how it moved.</summary>
public sealed class TouchPadEventArgs
{
    /// <summary>
    /// Filled by the press with the first target found and kept until the next press, because moves
    /// and the release reuse the same args object.
    /// </summary>
    public TouchPadMessageTarget? firstSelected;
    public Collider2D[] hits = Array.Empty<Collider2D>();
    /// <summary>
    /// Movement since the previous handled step, in screen coordinates; the release overwrites it
    /// too, and then lastDragDir still holds the last real drag.
    /// </summary>
    public Vector2 touchDeltaPosRaw;
    public Vector2 priorityAxe = new(0, 1);
    public Vector2 lastDragDir;
    public Vector3 wPos;
    public Vector2 touchPos;

    public Vector2 PriorAxe => priorityAxe;
    public Vector2 DragDirection => touchDeltaPosRaw;
    public Vector2 LastDragDirection => lastDragDir;
    public Vector3 WorldPos => wPos;

    public enum Phase { Began, Moved, Ended }

    /// <summary>Finds the board colliders under the screen position.</summary>
    public void SetTouch(Vector2 position, Vector2 movement, Phase phase, bool onlyTopCollider, bool overUi)
    {
        touchPos = position;
        var host = HostServices.Running;
        // With no running host the world point keeps its earlier value and the hit list comes out
        // empty.
        if (host != null) wPos = new Vector3(host.Camera.ScreenToWorldPoint(position), 0);
        var all = host == null ? Array.Empty<Collider2D>() : Physics2D.OverlapPointAll(new Vector2(wPos.X, wPos.Y));
        if (onlyTopCollider)
            // A UI element in front hides the board beneath it.
            hits = overUi || all.Length == 0 ? Array.Empty<Collider2D>() : new[] { all[0] };
        else hits = all;
        touchDeltaPosRaw = movement;
        if (phase == Phase.Moved)
        {
            lastDragDir = movement;
            // The axis has no sign, and a tie counts as vertical: a movement of (-5, 3) gives (1,
            // 0), while (4, 4) gives (0, 1).
            priorityAxe = MathF.Abs(movement.X) > MathF.Abs(movement.Y) ? new Vector2(1, 0) : new Vector2(0, 1);
        }
    }
}

/// <summary>A board object that receives touch messages from the touch pad.</summary>
public class TouchPadMessageTarget : Component
{
    /// <summary>
    /// These are plain delegate fields, so += adds a handler but = replaces the handlers set
    /// before.
    /// </summary>
    public Action<TouchPadEventArgs>? PointerDownEvent;
    public Action<TouchPadEventArgs>? DragBeginEvent;
    public Action<TouchPadEventArgs>? DragEnterEvent;
    public Action<TouchPadEventArgs>? DragExitEvent;
    public Action<TouchPadEventArgs>? DragDropEvent;
    public Action<TouchPadEventArgs>? PointerUpEvent;
    public Action<TouchPadEventArgs>? DragEvent;
    public Node? dataIcon;

    public Node? GetDataIcon() => dataIcon;

    public void PointerDown(TouchPadEventArgs tpea) => PointerDownEvent?.Invoke(tpea);
    public void DragBegin(TouchPadEventArgs tpea) => DragBeginEvent?.Invoke(tpea);
    public void DragEnter(TouchPadEventArgs tpea) => DragEnterEvent?.Invoke(tpea);
    public void DragExit(TouchPadEventArgs tpea) => DragExitEvent?.Invoke(tpea);
    public void DragDrop(TouchPadEventArgs tpea) => DragDropEvent?.Invoke(tpea);
    public void PointerUp(TouchPadEventArgs tpea) => PointerUpEvent?.Invoke(tpea);
    public void Drag(TouchPadEventArgs tpea) => DragEvent?.Invoke(tpea);
}

/// <summary>
/// The level's touch receiver: records whether the board is touched and where, and forwards the touch
/// to the board objects under the finger. It reads the pointer once per frame, before the components update.
/// </summary>
public sealed class TouchPad : Component
{
    public static TouchPad? Instance { get => S.Instance; private set => S.Instance = value; }

    public Vector2 ScreenTouchPos;
    /// <summary>
    /// Also set by a press while IsActive is false, when no target gets a message.
    /// </summary>
    public bool IsTouched;
    public bool IsActive;
    public bool onlyTopCollider = true;
    public bool dlog;
    public int pointerID;
    public Vector2 oldPosition;
    /// <summary>
    /// Colliders under the finger as of the last handled step; the next step compares its own hits
    /// with these.
    /// </summary>
    public List<Collider2D> hitList = new();
    public List<Collider2D> newHitList = new();
    public TouchPadEventArgs tpea = new();

    /// <summary>
    /// The last touch ended by leaving the pad, not by a release over it. A mouse that leaves the window
    /// has released nothing: what that touch was aiming at is dropped. Cleared by the next press.
    /// </summary>
    public bool TouchCancelled { get; private set; }

    public Action<TouchPadEventArgs>? ScreenPointerDownEvent;
    public Action<TouchPadEventArgs>? ScreenDragEvent;
    public Action<TouchPadEventArgs>? ScreenPointerUpEvent;

    private Host? _host;
    /// <summary>
    /// The host this pad woke under, which tells a duplicate in the same host from a pad left by
    /// another one.
    /// </summary>
    private Host? _owner;
    private bool _dragStarted;
    private bool _overUi;

    protected override void Awake()
    {
        IsActive = true;
        hitList = new List<Collider2D>();
        newHitList = new List<Collider2D>();
        tpea = new TouchPadEventArgs();
        _owner = Host;
        // Only a live pad of the same host wins over this one; otherwise this pad takes over
        // Instance.
        if (Instance != null && Instance.IsAlive && Instance != this && Instance._owner == _owner)
        {
            Node.Destroy(Node);
            return;
        }
        Instance = this;
    }

    protected override void OnEnable()
    {
        // The host is remembered so that OnDisable unsubscribes from the same one it subscribed
        // to.
        _host = Host;
        _host.OnFrame += Poll;
    }

    protected override void OnDisable()
    {
        if (_host != null) _host.OnFrame -= Poll;
        _host = null;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and without this test it would clear the
        // surviving pad's Instance.
        if (Instance == this) Instance = null;
    }

    public void SetTouchActivity(bool activity) => IsActive = activity;

    /// <summary>The world point of the touch; zero without a host.</summary>
    public Vector3 GetWorldTouchPos()
    {
        return new Vector3(Host.Camera.ScreenToWorldPoint(ScreenTouchPos), 0);
    }

    private void Poll()
    {
        var host = _host;
        if (host == null || !IsAlive) return;
        var input = host.Input;
        var pos = input.PointerPosition;
        var id = input.PointerId;
        if (input.PointerDown)
        {
            if (input.PointerOverUi || !InsidePad(host, pos)) return;
            _overUi = false;
            OnPointerDown(id, pos);
        }
        else if (input.PointerHeld && IsTouched)
        {
            // Leaving the pad ends the touch at once and clears IsTouched, so sliding back in with
            // the pointer still held does not resume it; that takes a new press.
            if (!InsidePad(host, pos)) OnPointerExit(id, pos);
            else if (pos != oldPosition)
            {
                if (!_dragStarted)
                {
                    _dragStarted = true;
                    OnBeginDrag(id, pos);
                }
                else OnDrag(id, pos);
            }
        }
        else if (input.PointerUp)
        {
            if (InsidePad(host, pos)) OnPointerUp(id, pos);
            else OnPointerExit(id, pos);
        }
    }

    /// <summary>The pad is the canvas: the letterbox bars and everything outside the window lie off it.</summary>
    private static bool InsidePad(Host host, Vector2 pos)
    {
        // Edges count as inside: with origin (0, 60) and size (1080, 1800), y = 60 and y = 1860
        // are on the pad and y = 59 is off it.
        var min = host.Screen.ViewOrigin;
        var max = min + host.Screen.ViewSize;
        return pos.X >= min.X && pos.Y >= min.Y && pos.X <= max.X && pos.Y <= max.Y;
    }

    public void OnPointerDown(int id, Vector2 position)
    {
        // An inactive pad still records that and where it is touched, but does no hit test and
        // sends nothing.
        if (!IsActive)
        {
            IsTouched = true;
            TouchCancelled = false;
            pointerID = id;
            ScreenTouchPos = position;
            oldPosition = position;
            return;
        }
        // The first pointer keeps the touch; a second press must not replace its id or its hits.
        if (IsTouched) return;
        IsTouched = true;
        TouchCancelled = false;
        _dragStarted = false;
        tpea = new TouchPadEventArgs();
        ScreenTouchPos = position;
        oldPosition = position;
        pointerID = id;
        tpea.SetTouch(position, Vector2.Zero, TouchPadEventArgs.Phase.Began, onlyTopCollider, _overUi);
        hitList = new List<Collider2D>(tpea.hits);
        foreach (var c in hitList)
        {
            foreach (var t in Targets(c))
            {
                t.PointerDown(tpea);
                // Set after the call, so the first target's own PointerDown handler still sees
                // null here.
                tpea.firstSelected ??= t;
            }
        }
        ScreenPointerDownEvent?.Invoke(tpea);
    }

    public void OnBeginDrag(int id, Vector2 position)
    {
        if (IsActive && id == pointerID)
        {
            ScreenTouchPos = position;
            tpea.SetTouch(position, position - oldPosition, TouchPadEventArgs.Phase.Moved, onlyTopCollider, _overUi);
            oldPosition = position;
            newHitList = new List<Collider2D>(tpea.hits);
            // DragBegin goes to what lay under the finger before this move, not to what it has
            // reached; this step sends no DragEnter or DragExit.
            foreach (var c in hitList)
                if (c.IsAlive) foreach (var t in Targets(c)) t.DragBegin(tpea);
            ScreenDragEvent?.Invoke(tpea);
        }
        hitList = newHitList;
    }

    public void OnDrag(int id, Vector2 position)
    {
        if (!IsActive || id != pointerID) return;
        ScreenTouchPos = position;
        tpea.SetTouch(position, position - oldPosition, TouchPadEventArgs.Phase.Moved, onlyTopCollider, _overUi);
        oldPosition = position;
        newHitList = new List<Collider2D>(tpea.hits);
        // With A and B under the finger before and B and C now, A gets DragExit, B gets Drag, and
        // then the loop below gives C DragEnter.
        foreach (var c in hitList)
        {
            // A handler run earlier in the touch may have destroyed this object.
            if (!c.IsAlive) continue;
            var still = newHitList.Contains(c);
            foreach (var t in Targets(c))
            {
                if (still) t.Drag(tpea);
                else t.DragExit(tpea);
            }
        }
        foreach (var c in newHitList)
            if (c.IsAlive && !hitList.Contains(c)) foreach (var t in Targets(c)) t.DragEnter(tpea);
        hitList = newHitList;
        ScreenDragEvent?.Invoke(tpea);
    }

    public void OnPointerUp(int id, Vector2 position) => EndTouch(id, position);

    public void OnPointerExit(int id, Vector2 position)
    {
        // Set before EndTouch, so that PointerUp handlers can already tell a cancelled touch from
        // a release.
        if (id == pointerID && IsTouched) TouchCancelled = true;
        EndTouch(id, position);
    }

    /// <summary>A drop over the pad: the release has already ended the touch.</summary>
    public void OnDrop(int id, Vector2 position) { }

    private void EndTouch(int id, Vector2 position)
    {
        // Only the tracked pointer ends the touch; a second finger lifting changes nothing.
        if (id != pointerID) return;
        IsTouched = false;
        _dragStarted = false;
        // The touch flags are cleared above even on an inactive pad; only the messages are
        // skipped.
        if (!IsActive) return;
        ScreenTouchPos = position;
        tpea.SetTouch(position, position - oldPosition, TouchPadEventArgs.Phase.Ended, onlyTopCollider, _overUi);
        foreach (var c in hitList)
            if (c.IsAlive) foreach (var t in Targets(c)) t.PointerUp(tpea);
        newHitList = new List<Collider2D>(tpea.hits);
        // If A was under the finger and the release finds A and B, A has had its PointerUp above
        // and gets only DragDrop here, while B gets PointerUp and then DragDrop.
        foreach (var c in newHitList)
        {
            if (!c.IsAlive) continue;
            var wasThere = hitList.Contains(c);
            foreach (var t in Targets(c))
            {
                if (!wasThere) t.PointerUp(tpea);
                t.DragDrop(tpea);
            }
        }
        hitList = new List<Collider2D>();
        newHitList = new List<Collider2D>();
        ScreenPointerUpEvent?.Invoke(tpea);
    }

    private static IEnumerable<TouchPadMessageTarget> Targets(Collider2D c)
    {
        // Runs lazily, so each target's IsAlive is checked just before its message, after the
        // handlers of the targets before it have run.
        foreach (var comp in c.Node.Components)
            if (comp is TouchPadMessageTarget t && t.IsAlive) yield return t;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public TouchPad? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

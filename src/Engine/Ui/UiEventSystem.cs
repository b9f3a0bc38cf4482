using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>
/// Sends the pointer to the topmost UI element under it, once a frame right after input is read.
/// An element takes the pointer when its graphic is a ray-cast target, it is active, and no canvas group
/// above it blocks ray casts or is fully transparent. The press goes to the nearest node from the hit
/// upwards that handles presses or clicks (buttons, toggles, pointer handlers); a click needs the release
/// over that same node. Non-interactable buttons still hide what is under them but do not click.
/// A press that moves beyond <see cref="DragThreshold"/> drags the nearest drag handler that takes it and
/// then no longer clicks; the wheel goes to the nearest scroll handler under the pointer. Masks clip hits.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>Canvas units a press may move and still click; further, it becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly Host _host;
    private readonly CanvasWalker _walker = new();
    private Node? _pressed;
    private Node? _pressHit;
    private Node? _dragTarget;
    private Node? _hover;
    private bool _pressOnUi;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;

    internal UiEventSystem(Host host) => _host = host;

    /// <summary>The element under the pointer this frame, or null.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The node that took the current press, or null.</summary>
    public Node? Pressed => _pressed;

    /// <summary>The text field being typed into, or null; keys typed then belong to it.</summary>
    public InputField? FocusedInput
    {
        get => _focused is { IsActiveAndEnabled: true } f ? f : null;
        internal set => _focused = value;
    }

    private InputField? _focused;

    /// <summary>The node being dragged by the current press, or null.</summary>
    public Node? Dragged => _dragging ? _dragTarget : null;

    /// <summary>The topmost graphic at a canvas point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        _walker.Collect(_host);
        return HitTest(canvasPoint);
    }

    /// <summary>The topmost graphic of one canvas (its own elements, not nested canvases) at a canvas point, or null.</summary>
    public Graphic? RaycastIn(Canvas canvas, Vector2 canvasPoint)
    {
        _walker.Collect(_host);
        return HitTest(canvasPoint, canvas);
    }

    private Graphic? HitTest(Vector2 p, Canvas? only = null)
    {
        var list = _walker.Elements;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.BlocksRaycasts || e.Alpha <= 0f || !e.Graphic.raycastTarget) continue;
            if (only != null && e.Graphic.Node.GetComponentInParent<Canvas>() != only) continue;
            if (e.Clipped && !e.Clip.Contains(p)) continue;
            var rt = e.Graphic.rectTransform;
            if (rt != null && rt.Contains(p)) return e.Graphic;
        }
        return null;
    }

    internal void Process()
    {
        var input = _host.Input;
        var pos = _host.Screen.ScreenToCanvas(input.PointerPosition);
        var hit = Raycast(pos);
        var hitNode = hit?.Node;
        Hovered = hit;
        var data = new PointerEventData(pos, input.PointerPosition, input.PointerId)
        {
            Delta = pos - _lastPosition,
            PressPosition = _pressPosition,
        };

        if (hitNode != _hover)
        {
            SendExit(_hover, hitNode, data);
            _hover = hitNode;
        }

        if (input.WheelDelta != 0f && hitNode != null && Up<IScrollHandler>(hitNode) is { } scrolled)
            Send<IScrollHandler>(scrolled, data with { ScrollDelta = new Vector2(0f, input.WheelDelta) }, static (h, d) => h.OnScroll(d));

        if (input.PointerDown)
        {
            _pressOnUi = hitNode != null;
            _pressHit = hitNode;
            _pressed = hitNode == null ? null : PressTarget(hitNode);
            _dragTarget = null;
            _dragging = false;
            _pressPosition = pos;
            data = data with { Delta = Vector2.Zero, PressPosition = pos };
            if (_pressed != null) Send<IPointerDownHandler>(_pressed, data, static (h, d) => h.OnPointerDown(d));
            _lastPosition = pos;
        }

        if (input.PointerHeld && !_dragging && _pressHit is { IsAlive: true } && Vector2.Distance(pos, _pressPosition) > DragThreshold)
        {
            var target = DragTarget(_pressHit, pos - _pressPosition);
            // Only one look per press: a press that no handler takes stays a press.
            _pressHit = null;
            if (target != null)
            {
                _dragging = true;
                _dragTarget = target;
                Send<IBeginDragHandler>(target, data, static (h, d) => h.OnBeginDrag(d));
            }
        }

        if (input.PointerHeld && _dragging && _dragTarget is { IsAlive: true } && pos != _lastPosition)
            Send<IDragHandler>(_dragTarget, data, static (h, d) => h.OnDrag(d));
        _lastPosition = pos;

        var button = _pressed is { IsAlive: true } ? _pressed.GetComponent<Button>() : null;
        if (button != null)
            button.IsPressed = input.PointerHeld && !_dragging && button.interactable && IsOver(hitNode, _pressed!)
                && CanvasWalker.GroupsInteractable(_pressed!);

        input.PointerOverUi = hitNode != null || _pressOnUi;

        if (input.PointerUp)
        {
            var pressed = _pressed;
            bool dragged = _dragging;
            var dragTarget = _dragTarget;
            _pressed = null;
            _pressHit = null;
            _dragTarget = null;
            _dragging = false;
            _pressOnUi = false;
            if (button != null) button.IsPressed = false;
            if (dragged && dragTarget is { IsAlive: true })
                Send<IEndDragHandler>(dragTarget, data, static (h, d) => h.OnEndDrag(d));
            if (pressed is { IsAlive: true })
            {
                Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
                if (!dragged && hitNode != null && PressTarget(hitNode) == pressed && pressed.ActiveInHierarchy)
                    Click(pressed, data);
            }
        }
    }

    /// <summary>The nearest node from the pressed element up whose drag handler takes a drag that began with this move.</summary>
    private static Node? DragTarget(Node from, Vector2 firstMove)
    {
        for (Node? p = from; p != null; p = p.Parent)
        {
            bool handles = false, accepts = true;
            foreach (var c in p.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is IDragHandler or IBeginDragHandler or IEndDragHandler) handles = true;
                if (c is IDragDirectionFilter f && !f.AcceptsDrag(firstMove)) accepts = false;
            }
            if (handles && accepts) return p;
        }
        return null;
    }

    private static bool IsOver(Node? hit, Node target) => hit != null && (hit == target || hit.IsDescendantOf(target));

    private static bool TakesPress(Component c) =>
        c is Button or Toggle or IPointerDownHandler or IPointerClickHandler;

    /// <summary>The nearest node from here up that handles a press.</summary>
    private static Node? PressTarget(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c.IsAlive && TakesPress(c)) return p;
        return null;
    }

    private static Node? Up<T>(Node n) where T : class
    {
        for (Node? p = n; p != null; p = p.Parent)
            if (p.GetComponent<T>() != null) return p;
        return null;
    }

    // The handlers are static lambdas given the event, so a frame without events allocates nothing.
    private static void Send<T>(Node n, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        foreach (var c in n.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{n.Name}'"); }
        }
    }

    private static void Click(Node n, PointerEventData data)
    {
        bool groups = CanvasWalker.GroupsInteractable(n);
        foreach (var c in n.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Button b when groups: b.Click(); break;
                case Toggle t when groups: t.Click(); break;
                case IPointerClickHandler h:
                    try { h.OnPointerClick(data); }
                    catch (Exception e) { Log.Exception(e, $"click on '{n.Name}'"); }
                    break;
            }
        }
    }

    /// <summary>Pointer-exit for the nodes the pointer left: from the old hit up to the first one still under it.</summary>
    private static void SendExit(Node? from, Node? to, PointerEventData data)
    {
        for (Node? p = from; p != null; p = p.Parent)
        {
            if (to != null && IsOver(to, p)) break;
            if (p.IsAlive) Send<IPointerExitHandler>(p, data, static (h, d) => h.OnPointerExit(d));
        }
    }
}

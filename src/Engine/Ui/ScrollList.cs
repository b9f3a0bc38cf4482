using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;

namespace Tessaril.Engine.Ui;

/// <summary>What a <see cref="ScrollList"/> shows: how many cells, how tall each is, and the view of one.</summary>
public interface IScrollListSource
{
    int GetNumberOfCells(ScrollList list);

    float GetCellViewSize(ScrollList list, int dataIndex);

    /// <summary>The view showing a data index: take one with <see cref="ScrollList.GetCellView"/> and fill it.</summary>
    ScrollListCell GetCellView(ScrollList list, int dataIndex);
}

/// <summary>One recyclable view of a <see cref="ScrollList"/>; views of one identifier are reused for any cell.</summary>
public class ScrollListCell : Component
{
    public string CellIdentifier { get; set; } = "";

    /// <summary>The data index it shows, -1 while it waits in the pool.</summary>
    public int DataIndex { get; internal set; } = -1;
}

/// <summary>
/// A list that keeps only its visible cells alive: as it scrolls, views that leave the view go back to a
/// pool and come back for the cells that enter. Cells stack downwards, or left to right when
/// <see cref="Horizontal"/>. The position (0 = the first cell's start at the start of the view) is held
/// within its range whenever it is set. It is dragged with inertia (the speed at release decays smoothly),
/// turned by the mouse wheel (a notch moves <see cref="WheelStep"/> units, eased), and clips what lies
/// outside it. Time is unscaled: the list moves while the game is paused.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragDirectionFilter
{
    private readonly List<float> _offsets = new();
    private readonly Dictionary<int, ScrollListCell> _active = new();
    private readonly Dictionary<string, Stack<ScrollListCell>> _pool = new(StringComparer.Ordinal);
    private readonly List<int> _leaving = new();
    private float _position;
    private bool _draggedThisFrame;
    private float _contentSize;
    private float _cellsEnd;
    private float _viewSize = -1f;
    private bool _visibleDirty = true;
    private float _dragStartPosition;
    private float _dragStartPointer;
    private bool _wheeling;
    private float _wheelTarget;
    private bool _jumping;
    private float _jumpFrom, _jumpTo, _jumpTime, _jumpElapsed;
    private Ease _jumpEase;
    private Action? _jumpDone;

    /// <summary>The speed kept after one second of coasting (0.135: a flick settles within about two seconds).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool Inertia { get; set; } = true;

    /// <summary>Units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 150f;

    /// <summary>How fast the wheel's motion closes on its target (per second).</summary>
    public float WheelEase { get; set; } = 14f;

    /// <summary>Speed (units a second) above which the list counts as moving.</summary>
    public float MovingThreshold { get; set; } = 10f;

    public IScrollListSource? Source { get; set; }

    /// <summary>Cells run left to right and the list scrolls sideways (set before the first reload).</summary>
    public bool Horizontal { get; set; }

    /// <summary>Room between two cells (taken into account at the next reload).</summary>
    public float Spacing { get; set; }

    /// <summary>Room above the first cell and below the last one (taken into account at the next reload).</summary>
    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>The node holding the cell views; it moves as the list scrolls.</summary>
    public RectTransform Content { get; private set; } = null!;

    /// <summary>Scroll speed in units a second (positive towards the list's end); set, the list coasts from it.</summary>
    public float Velocity
    {
        get => _velocity;
        set
        {
            _velocity = float.IsFinite(value) ? value : 0f;
            _wheeling = false;
            _jumping = false;
        }
    }

    private float _velocity;

    public bool IsDragging { get; private set; }

    /// <summary>Faster than <see cref="MovingThreshold"/>.</summary>
    public bool IsMoving { get; private set; }

    public int NumberOfCells => _offsets.Count;

    /// <summary>All cells stacked, in units.</summary>
    public float ContentSize => _contentSize;

    /// <summary>The length of the list's own rectangle along its axis.</summary>
    public float ViewportSize => Node.GetComponent<RectTransform>() is { } rt ? Along(rt.Size) : 0f;

    /// <summary>The largest position: the last cell's bottom at the bottom of the view (0 when all fit).</summary>
    public float ScrollSize => MathF.Max(0f, _contentSize - ViewportSize);

    public float ScrollPosition
    {
        get => _position;
        set => SetPosition(value);
    }

    /// <summary>The views now showing a cell.</summary>
    public IReadOnlyCollection<ScrollListCell> ActiveCells => _active.Values;

    /// <summary>Views made since the list was made (shown or pooled).</summary>
    public int CreatedCellCount { get; private set; }

    /// <summary>Raised when a drag or a wheel turn starts to move the list.</summary>
    public event Action<ScrollList>? ScrollingBegan;

    /// <summary>Raised when <see cref="IsMoving"/> changes.</summary>
    public event Action<ScrollList, bool>? MovingChanged;

    /// <summary>A list over the whole parent (a transparent graphic takes the pointer, a mask clips it) with its content node.</summary>
    public static ScrollList Create(Node parent, string name = "ScrollList")
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Stretch();
        var catcher = node.AddComponent<Image>();
        catcher.color = Color.clear;
        node.AddComponent<RectMask>();
        return node.AddComponent<ScrollList>();
    }

    protected override void Awake()
    {
        var content = Node.Find("Content")?.GetComponent<RectTransform>();
        if (content == null)
        {
            var n = new Node("Content", Node);
            content = n.AddComponent<RectTransform>();
        }
        Content = content;
        AnchorContent();
        PlaceContent();
    }

    // Along the top edge of the view for a vertical list, along its left edge for a horizontal one.
    private void AnchorContent()
    {
        Content.anchorMin = Vector2.Zero;
        Content.anchorMax = Horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        Content.pivot = Horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 0f);
    }

    /// <summary>Asks the source again for every cell; keeps the position as a share of the range (0 top, 1 end).</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        EnsureAwake();
        foreach (var cell in _active.Values) Recycle(cell);
        _active.Clear();
        _offsets.Clear();
        _contentSize = Pad(PaddingTop);
        int count = 0;
        if (Source != null)
        {
            try { count = Math.Max(0, Source.GetNumberOfCells(this)); }
            catch (Exception e) { Log.Exception(e, $"scroll list '{Node.Name}' cell count"); }
        }
        float gap = Pad(Spacing);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) _contentSize += gap;
            _offsets.Add(_contentSize);
            float size = 0f;
            try { size = Source!.GetCellViewSize(this, i); }
            catch (Exception e) { Log.Exception(e, $"scroll list '{Node.Name}' cell size {i}"); }
            _contentSize += float.IsFinite(size) && size > 0f ? size : 0f;
        }
        _cellsEnd = _contentSize;
        _contentSize += Pad(PaddingBottom);
        AnchorContent();
        Content.sizeDelta = Across(_contentSize);
        StopMovement();
        float f = float.IsFinite(scrollPositionFactor) ? Math.Clamp(scrollPositionFactor, 0f, 1f) : 0f;
        SetPosition(f * ScrollSize);
        _visibleDirty = true;
        RefreshVisible();
    }

    /// <summary>A view of the identifier from the pool, or a new one made by create under the content node.</summary>
    public ScrollListCell GetCellView(string identifier, Func<Node, ScrollListCell> create)
    {
        EnsureAwake();
        if (_pool.TryGetValue(identifier, out var stack))
        {
            while (stack.Count > 0)
            {
                var cell = stack.Pop();
                if (!cell.IsAlive) continue;
                cell.Node.SetActive(true);
                return cell;
            }
        }
        var made = create(Content.Node);
        made.CellIdentifier = identifier;
        if (made.Node.Parent != Content.Node) made.Node.SetParent(Content.Node);
        CreatedCellCount++;
        return made;
    }

    /// <summary>Where a cell's top is (from the list's top), or 0 for an index out of range.</summary>
    public float GetCellOffset(int dataIndex) => dataIndex >= 0 && dataIndex < _offsets.Count ? _offsets[dataIndex] : 0f;

    /// <summary>
    /// The position that puts a point of a cell (cellOffset 0 its top, 1 its bottom) at a point of the view
    /// (scrollerOffset 0 the top, 1 the bottom).
    /// </summary>
    public float GetScrollPositionForDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f)
    {
        if (dataIndex < 0 || dataIndex >= _offsets.Count) return _position;
        float size = CellSize(dataIndex);
        return Math.Clamp(_offsets[dataIndex] + cellOffset * size - scrollerOffset * ViewportSize, 0f, ScrollSize);
    }

    /// <summary>Scrolls to a cell, at once (tweenTime 0) or eased over tweenTime seconds; done runs once when there.</summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f, float tweenTime = 0f,
        Ease ease = Ease.OutCubic, Action? done = null)
    {
        StopMovement();
        float target = GetScrollPositionForDataIndex(dataIndex, scrollerOffset, cellOffset);
        if (!(tweenTime > 0f))
        {
            SetPosition(target);
            RunOnce(done);
            return;
        }
        _jumping = true;
        _jumpFrom = _position;
        _jumpTo = target;
        _jumpTime = tweenTime;
        _jumpElapsed = 0f;
        _jumpEase = ease;
        _jumpDone = done;
    }

    /// <summary>Stops coasting, the wheel's motion and a running jump (its callback does not run).</summary>
    public void StopMovement()
    {
        _velocity = 0f;
        _wheeling = false;
        _jumping = false;
        _jumpDone = null;
    }

    private static float Pad(float p) => float.IsFinite(p) && p > 0f ? p : 0f;

    public bool AcceptsDrag(Vector2 firstMove) =>
        Horizontal ? MathF.Abs(firstMove.X) >= MathF.Abs(firstMove.Y) : MathF.Abs(firstMove.Y) >= MathF.Abs(firstMove.X);

    private float Along(Vector2 v) => Horizontal ? v.X : v.Y;

    /// <summary>A size along the axis, nothing across it (the content and cells stretch across the view).</summary>
    private Vector2 Across(float size) => Horizontal ? new Vector2(size, 0f) : new Vector2(0f, size);

    // A cell runs to the next one's start less the spacing, the last to the cells' end.
    private float CellSize(int index) =>
        (index + 1 < _offsets.Count ? _offsets[index + 1] - Pad(Spacing) : _cellsEnd) - _offsets[index];

    public void OnBeginDrag(PointerEventData e)
    {
        StopMovement();
        IsDragging = true;
        _dragStartPosition = _position;
        _dragStartPointer = Along(e.CanvasPosition);
        Raise(ScrollingBegan);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        float scale = MathF.Abs(Along(Node.LossyScale));
        if (scale <= 0f) return;
        float before = _position;
        SetPosition(_dragStartPosition - (Along(e.CanvasPosition) - _dragStartPointer) / scale);
        // The speed is measured as the pointer moves, so it is known before this frame's updates.
        TrackDragSpeed(_position - before);
        _draggedThisFrame = true;
    }

    private void TrackDragSpeed(float moved)
    {
        float dt = Host.Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity += (moved / dt - _velocity) * MathF.Min(1f, dt * 10f);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        float notches = e.ScrollDelta.Y;
        if (IsDragging || notches == 0f || !float.IsFinite(notches) || ScrollSize <= 0f) return;
        bool wasMoving = IsMoving || _wheeling;
        float from = _wheeling ? _wheelTarget : _position;
        _velocity = 0f;
        _jumping = false;
        _jumpDone = null;
        _wheeling = true;
        // Wheel up (positive) goes towards the top.
        _wheelTarget = Math.Clamp(from - notches * WheelStep, 0f, ScrollSize);
        if (!wasMoving) Raise(ScrollingBegan);
    }

    protected override void Update()
    {
        float dt = Host.Time.UnscaledDeltaTime;
        if (ViewportSize != _viewSize)
        {
            // A new view size changes the range: the position stays where it was, held within it.
            _viewSize = ViewportSize;
            SetPosition(_position);
            _visibleDirty = true;
        }
        if (dt > 0f)
        {
            if (_jumping) StepJump(dt);
            else if (IsDragging)
            {
                // Held still: the speed fades.
                if (!_draggedThisFrame) TrackDragSpeed(0f);
            }
            else if (_wheeling) StepWheel(dt);
            else if (_velocity != 0f && Inertia) StepInertia(dt);
            else _velocity = 0f;
        }
        _draggedThisFrame = false;
        bool moving = MathF.Abs(_velocity) > MovingThreshold;
        if (moving != IsMoving)
        {
            IsMoving = moving;
            var h = MovingChanged;
            if (h != null)
            {
                try { h(this, moving); }
                catch (Exception e) { Log.Exception(e, $"scroll list '{Node.Name}' moving report"); }
            }
        }
        RefreshVisible();
    }

    private void StepInertia(float dt)
    {
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (MathF.Abs(_velocity) < 1f)
        {
            _velocity = 0f;
            return;
        }
        float wanted = _position + _velocity * dt;
        SetPosition(wanted);
        // Stopped at an end: the content never rests (nor coasts) outside its range.
        if (_position != wanted) _velocity = 0f;
    }

    private void StepWheel(float dt)
    {
        float before = _position;
        float next = before + (_wheelTarget - before) * MathF.Min(1f, dt * WheelEase);
        if (MathF.Abs(_wheelTarget - next) < 0.5f)
        {
            next = _wheelTarget;
            _wheeling = false;
        }
        SetPosition(next);
        _velocity = _wheeling ? (_position - before) / dt : 0f;
    }

    private void StepJump(float dt)
    {
        float before = _position;
        _jumpElapsed += dt;
        float p = Math.Clamp(_jumpElapsed / _jumpTime, 0f, 1f);
        SetPosition(_jumpFrom + (_jumpTo - _jumpFrom) * EaseCurve.Evaluate(_jumpEase, p));
        _velocity = (_position - before) / dt;
        if (p < 1f) return;
        _jumping = false;
        _velocity = 0f;
        var done = _jumpDone;
        _jumpDone = null;
        RunOnce(done);
    }

    private void SetPosition(float value)
    {
        EnsureAwake();
        if (!float.IsFinite(value)) value = 0f;
        value = Math.Clamp(value, 0f, ScrollSize);
        if (value == _position) return;
        _position = value;
        PlaceContent();
        _visibleDirty = true;
    }

    private void PlaceContent()
    {
        if (Content != null) Content.anchoredPosition = Horizontal ? new Vector2(-_position, 0f) : new Vector2(0f, -_position);
    }

    private void EnsureAwake()
    {
        if (Content == null) Awake();
    }

    /// <summary>Shows the cells that overlap the view and sends the others back to the pool.</summary>
    private void RefreshVisible()
    {
        if (!_visibleDirty || Source == null) return;
        _visibleDirty = false;
        int count = _offsets.Count;
        if (count == 0) return;
        float top = _position, bottom = _position + ViewportSize;
        int first = FirstCellBelow(top);
        int last = first;
        while (last + 1 < count && _offsets[last + 1] < bottom) last++;
        // Only the padding in view.
        if (_offsets[first] >= bottom || _cellsEnd <= top) last = first - 1;

        _leaving.Clear();
        foreach (var (index, cell) in _active)
            if (index < first || index > last || !cell.IsAlive) _leaving.Add(index);
        foreach (var index in _leaving)
        {
            Recycle(_active[index]);
            _active.Remove(index);
        }
        for (int i = first; i <= last; i++)
        {
            if (_active.ContainsKey(i)) continue;
            ScrollListCell? cell = null;
            try { cell = Source.GetCellView(this, i); }
            catch (Exception e) { Log.Exception(e, $"scroll list '{Node.Name}' cell {i}"); }
            if (cell == null || !cell.IsAlive) continue;
            cell.DataIndex = i;
            Place(cell, i);
            _active[i] = cell;
        }
    }

    /// <summary>The cell that holds the position (the last whose top is at or above it).</summary>
    private int FirstCellBelow(float position)
    {
        int lo = 0, hi = _offsets.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_offsets[mid] <= position) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void Place(ScrollListCell cell, int index)
    {
        var rt = cell.Node.GetOrAddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        rt.pivot = Horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 0f);
        rt.anchoredPosition = Horizontal ? new Vector2(_offsets[index], 0f) : new Vector2(0f, _offsets[index]);
        rt.sizeDelta = Across(CellSize(index));
    }

    private void Recycle(ScrollListCell cell)
    {
        if (!cell.IsAlive) return;
        cell.DataIndex = -1;
        cell.Node.SetActive(false);
        if (!_pool.TryGetValue(cell.CellIdentifier, out var stack)) _pool[cell.CellIdentifier] = stack = new Stack<ScrollListCell>();
        stack.Push(cell);
    }

    private void Raise(Action<ScrollList>? h)
    {
        if (h == null) return;
        try { h(this); }
        catch (Exception e) { Log.Exception(e, $"scroll list '{Node.Name}' report"); }
    }

    private void RunOnce(Action? done)
    {
        if (done == null) return;
        try { done(); }
        catch (Exception e) { Log.Exception(e, $"scroll list '{Node.Name}' jump"); }
    }
}

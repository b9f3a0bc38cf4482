using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>
/// A row of pages, each as wide as the scroller, that rests on one page at a time. A drag moves the row;
/// when it ends the row snaps to the nearest page or, after a flick, to the next page in the flick's
/// direction. <see cref="GoToPanel"/> glides to a page. When the row comes to rest on a page,
/// <see cref="PanelCentered"/> reports it. The pages are the active children of <see cref="Content"/>,
/// laid out left to right. Only sideways drags are taken: an upright one goes on to the handler above.
/// </summary>
public sealed class PageSnapScroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDragDirectionFilter
{
    private readonly List<RectTransform> _pages = new();
    private float _position;
    private float _lastPosition;
    private float _dragStartPosition;
    private float _dragStartPointer;
    private int _dragStartPanel;
    private bool _snapping;
    private bool _started;
    private int _restedOn;

    /// <summary>The page shown when the scroller starts.</summary>
    public int StartingPanel { get; set; }

    /// <summary>How fast a snap closes on its page (per second).</summary>
    public float SnapSpeed { get; set; } = 12f;

    /// <summary>Speed (units a second) at release above which a drag turns the page in its direction.</summary>
    public float FlickSpeed { get; set; } = 600f;

    public RectTransform Content { get; private set; } = null!;

    public int NumberOfPanels => _pages.Count;

    /// <summary>The page nearest the middle of the view.</summary>
    public int CenteredPanel => PageWidth > 0f && _pages.Count > 0 ? Math.Clamp((int)MathF.Round(_position / PageWidth), 0, _pages.Count - 1) : 0;

    /// <summary>The page the scroller is going to, or resting on.</summary>
    public int SelectedPanel { get; private set; }

    /// <summary>Where the row is, in units from the first page.</summary>
    public float ScrollPosition => _position;

    /// <summary>Speed of the row in units a second (positive towards later pages).</summary>
    public float Velocity { get; private set; }

    public bool IsDragging { get; private set; }

    public float PageWidth => Node.GetComponent<RectTransform>()?.Size.X ?? 0f;

    /// <summary>Raised when the row comes to rest on a page: the page it rested on before, and this page.</summary>
    public event Action<int, int>? PanelCentered;

    /// <summary>A scroller over the whole parent with its content node; add pages under <see cref="Content"/>.</summary>
    public static PageSnapScroller Create(Node parent, string name = "PageSnapScroller", int startingPanel = 0)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Stretch();
        var catcher = node.AddComponent<Image>();
        catcher.color = Color.clear;
        node.AddComponent<RectMask>();
        var s = node.AddComponent<PageSnapScroller>();
        s.StartingPanel = startingPanel;
        return s;
    }

    protected override void Awake()
    {
        var content = Node.Find("Content")?.GetComponent<RectTransform>();
        if (content == null) content = new Node("Content", Node).AddComponent<RectTransform>();
        content.Stretch();
        Content = content;
    }

    protected override void Start() => StartAt(StartingPanel);

    /// <summary>Rests on a page at once, reporting nothing.</summary>
    public void StartAt(int panel)
    {
        _started = true;
        CollectPages();
        SelectedPanel = ClampPanel(panel);
        _snapping = false;
        Velocity = 0f;
        SetPosition(SelectedPanel * PageWidth);
        _lastPosition = _position;
        _restedOn = SelectedPanel;
    }

    /// <summary>Glides to a page; a page out of range is held to the first or last.</summary>
    public void GoToPanel(int panel)
    {
        if (!_started) StartAt(StartingPanel);
        CollectPages();
        SelectedPanel = ClampPanel(panel);
        IsDragging = false;
        _snapping = true;
    }

    /// <summary>Lays the pages out again (after pages were added or removed), staying where it is.</summary>
    public void Setup()
    {
        CollectPages();
        SetPosition(_position);
    }

    public bool AcceptsDrag(Vector2 firstMove) => MathF.Abs(firstMove.X) > MathF.Abs(firstMove.Y);

    public void OnBeginDrag(PointerEventData e)
    {
        IsDragging = true;
        _snapping = false;
        Velocity = 0f;
        _dragStartPosition = _position;
        _dragStartPointer = e.CanvasPosition.X;
        _dragStartPanel = CenteredPanel;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        float scale = MathF.Abs(Node.LossyScale.X);
        if (scale <= 0f) return;
        SetPosition(_dragStartPosition - (e.CanvasPosition.X - _dragStartPointer) / scale);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        int target = CenteredPanel;
        if (Velocity > FlickSpeed) target = Math.Max(target, _dragStartPanel + 1);
        else if (Velocity < -FlickSpeed) target = Math.Min(target, _dragStartPanel - 1);
        SelectedPanel = ClampPanel(target);
        _snapping = true;
    }

    protected override void Update()
    {
        CollectPages();
        float dt = Host.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            if (IsDragging)
            {
                float now = (_position - _lastPosition) / dt;
                Velocity += (now - Velocity) * MathF.Min(1f, dt * 10f);
            }
            else if (_snapping)
            {
                float target = SelectedPanel * PageWidth;
                float before = _position;
                float next = before + (target - before) * MathF.Min(1f, dt * SnapSpeed);
                bool arrived = MathF.Abs(target - next) < 0.5f;
                SetPosition(arrived ? target : next);
                Velocity = (_position - before) / dt;
                if (arrived)
                {
                    _snapping = false;
                    Velocity = 0f;
                    int previous = _restedOn;
                    _restedOn = SelectedPanel;
                    RaiseCentered(previous, SelectedPanel);
                }
            }
        }
        _lastPosition = _position;
    }

    private void RaiseCentered(int previous, int now)
    {
        var h = PanelCentered;
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action<int, int>)d)(previous, now); }
            catch (Exception e) { Log.Exception(e, $"page scroller '{Node.Name}' centring report"); }
        }
    }

    private int ClampPanel(int panel) => _pages.Count == 0 ? 0 : Math.Clamp(panel, 0, _pages.Count - 1);

    private void SetPosition(float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        _position = Math.Clamp(value, 0f, MathF.Max(0f, (_pages.Count - 1) * PageWidth));
        Content.anchoredPosition = new Vector2(-_position, 0f);
    }

    /// <summary>Lays the active pages out side by side, each the size of the view.</summary>
    private void CollectPages()
    {
        _pages.Clear();
        var content = Content.Node;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rt) _pages.Add(rt);
        }
        float w = PageWidth;
        for (int i = 0; i < _pages.Count; i++)
        {
            var rt = _pages[i];
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(w, 0f);
            rt.anchoredPosition = new Vector2(i * w, 0f);
        }
    }
}

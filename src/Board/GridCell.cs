/*
 * Holds what occupies one board position and places, hits, pops, drops or converts it. Init needs
 * the cell's row to be in the row list already. Placing goes from a catalogue id through Lookup
 * and SetObject to the template's Create, which puts a copy under a cell's node. Removal starts
 * the object's own collect animation, then calls DetachFromCell, which ends in Forget, so the cell
 * can read as empty while the animation runs on. The main object is cached and checked on reading,
 * whereas the overlay is searched for among the child nodes.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Board;

/// <summary>One slot of the grid: at most one main object and one overlay, as child nodes.</summary>
public class GridCell : Component
{
    public bool debug;
    public Row<GridCell>? GRow;
    public int Row;
    public int Column;
    public List<Row<GridCell>>? Rows;
    public bool IsEvenRow;
    public CircleCollider2D? coll2D;
    public SpriteRenderer? sRenderer;
    public Node? targetSelector;
    public event Action<GridCell>? GCPointerDownEvent;
    public event Action<GridCell>? GCDoubleClickEvent;
    public event Action<GridCell>? GCDragEnterEvent;
    public NeighBors? Neighbors;

    internal BubbleGrid? grid;
    /// <summary>
    /// Not to be read directly: Mainobject also checks that the object is alive and still names
    /// this cell as its owner, so a stale reference here counts as empty.
    /// </summary>
    private MainObject? _main;
    private GameMode _mode;

    /// <summary>Flood marks: a cell carries the number of the last search that reached it.</summary>
    internal int floodMark;
    /// <summary>
    /// Starts as an empty array rather than null, so a loop over it does nothing until it is
    /// filled.
    /// </summary>
    internal GridCell[] six = Array.Empty<GridCell>();
    internal int classMark;
    internal bool classEqual;

    /// <summary>The main object among the children, or none (kept as objects enter and leave).</summary>
    public MainObject? Mainobject => _main is { IsAlive: true } m && m.cellOwner == this ? m : null;

    public OverlayObject? Overlay
    {
        get
        {
            // The first living overlay in child order wins, and the search runs again on every
            // read, so take a local copy before using it several times.
            foreach (var ch in Node.Children)
                if (ch.IsAlive && ch.GetComponent<OverlayObject>() is { } o) return o;
            return null;
        }
    }

    public bool IsEmpty => Mainobject == null;
    public int ID => Node.SiblingIndex;
    public bool IsMatchable => Mainobject is { IsMatchedById: true };
    public bool IsExploidable => Mainobject is { IsExploidable: true };
    public bool IsTopGridcell => Row == 0;
    public bool IsTopObjectGridcell => GRow?.isTopObjectRow ?? false;
    public bool IsTopPlus1ObjGridcell => GRow?.isTopPlus1 ?? false;
    /// <summary>
    /// Falls back to the static instance when the cell has no grid; GoSet and LcSet have no such
    /// fallback and give null.
    /// </summary>
    public BubbleGrid? bubbleGrid => grid ?? BubbleGrid.Instance;
    public GameObjectsSet? GoSet => grid?.goSet;
    public LevelConstructSet? LcSet => grid?.LcSet;

    /// <summary>
    /// Sets both ends of the link, since Mainobject needs the cached reference and a matching
    /// cellOwner; with one end missing the cell would read as empty.
    /// </summary>
    internal void Remember(MainObject m)
    {
        _main = m;
        m.cellOwner = this;
    }

    internal void Forget(GridObject o)
    {
        o.cellOwner = null;
        // Overlays leave through here too, by way of DetachFromCell, so the comparison keeps the
        // main object in place when it is the overlay that goes.
        if (_main == o) _main = null;
    }

    /// <summary>
    /// The row's isTopPlus1 flag must be set before this call, because it decides below whether the
    /// collider survives. Outside play the method returns early and keeps both renderer and
    /// collider.
    /// </summary>
    public void Init(int cellRow, int cellColumn, List<Row<GridCell>> rows, GameMode gMode)
    {
        Row = cellRow;
        Column = cellColumn;
        GRow = rows[cellRow];
        IsEvenRow = (cellRow & 1) == 0;
        Rows = rows;
        _mode = gMode;
        sRenderer = Node.GetComponent<SpriteRenderer>();
        if (sRenderer != null) sRenderer.sortingOrder = SortingOrder.Base;
        coll2D = Node.GetComponent<CircleCollider2D>();
        if (gMode != GameMode.Play) return;
        // In play only the ceiling row (3) keeps a collider; bubbles carry their own.
        if (coll2D != null && !IsTopPlus1ObjGridcell)
        {
            Component.Destroy(coll2D);
            // Cleared at once so that SetActiveCol2D skips the cell instead of touching a
            // destroyed collider.
            coll2D = null;
        }
        if (sRenderer != null)
        {
            Component.Destroy(sRenderer);
            sRenderer = null;
        }
    }

    /// <summary>Switches the cell's collider, except in the top object row.</summary>
    public void SetActiveCol2D(bool isActive)
    {
        if (coll2D != null && !IsTopObjectGridcell) coll2D.enabled = isActive;
    }

    /// <summary>Editing only: the game never raises these.</summary>
    internal void RaiseEditEvents(bool down, bool doubleClick, bool dragEnter)
    {
        if (_mode != GameMode.Edit) return;
        if (down) GCPointerDownEvent?.Invoke(this);
        if (doubleClick) GCDoubleClickEvent?.Invoke(this);
        if (dragEnter) GCDragEnterEvent?.Invoke(this);
    }

    // ---- placing objects ----

    private GridObject? Lookup(int id) => (grid?.goSet ?? GameObjectsSet.asset)?.GetObject(id);

    public GridObject? SetObject(int id) => SetObject(Lookup(id), false, 0, true, -1, false, false);

    public GridObject? SetObject(int id, int hits, bool isActiveGhost, bool isActive, int idDouBubbles, bool isPaintBubbles, bool isRandomBubble) =>
        SetObject(Lookup(id), isActiveGhost, hits, isActive, idDouBubbles, isPaintBubbles, isRandomBubble);

    /// <summary>
    /// Builds the copy first and then applies its state. The flags reach just the kinds that use
    /// them: the ghost flag a ghost blocker, the active flag a second black hole. An unknown id
    /// arrives as a null template and leaves the cell unchanged.
    /// </summary>
    public GridObject? SetObject(GridObject? template, bool isActiveGhost, int hits, bool isActive, int idDuoBubble, bool isPaintBubble, bool isRandomBubble)
    {
        if (template == null) return null;
        var o = template.Create(this, hits, null);
        if (o == null) return null;
        if (o.IsGhostBlocker) o.OnChangeStateGhostActive(isActiveGhost);
        if (o.IsBlackHole2Blocker) o.OnChangeStateActive(isActive);
        var set = grid?.goSet ?? GameObjectsSet.asset;
        if (isPaintBubble) o.SetPaintBubble(set?.GetMainByType(BubbleBlockerType.Paint));
        // Zero and negative ids mean no second colour, which is why the short form passes -1.
        if (idDuoBubble > 0) o.SetDuoBubble(idDuoBubble, set?.GetMainObject(MainObject.DuoPictureId(idDuoBubble)));
        // Instantiate resets Hits to 0 and the base Create ignores its hits argument, so the count
        // is written on the finished copy.
        o.Hits = hits;
        return o;
    }

    /// <summary>
    /// The copy goes into the gridCell argument, which need not be the cell the method is called
    /// on.
    /// </summary>
    public GridObject? SetObject(GridObject? template, GridCell gridCell, bool isFromIceBubbles)
    {
        if (template == null) return null;
        var o = template.Create(gridCell, 0, null);
        if (o != null) o.IsInsFromIceBubble = isFromIceBubbles;
        return o;
    }

    /// <summary>The ice conversion: each colourless bubble of the group becomes colour <paramref name="value"/>.</summary>
    public static void SetListObject(CellsGroup? cellGroup, int value, int idDuo, bool isFromIceBubble)
    {
        // The length test protects the read of cells[0] below, whose grid supplies the catalogue
        // for the whole group.
        if (cellGroup == null || cellGroup.Length == 0) return;
        var g = cellGroup.cells[0].grid;
        var template = (g?.goSet ?? GameObjectsSet.asset)?.GetMainObject(value);
        // Checked before the loop, so an unknown colour leaves the old bubbles standing rather
        // than destroying them with nothing to put in their place.
        if (template == null)
        {
            Log.Warning($"ice conversion to colour {value}: the colour is not in the catalogue; skipped");
            return;
        }
        // Walks a snapshot, so a change to the group's list during the conversion cannot break the
        // loop.
        foreach (var cell in cellGroup.cells.ToList())
        {
            var old = cell.Mainobject;
            // Has to come before DestroyObject, while the old bubble still has its place on the
            // board. Weak suppresses this effect but not the sound.
            if (old != null && !BoardServices.Effects.Weak)
                BoardServices.Effects.Play(old.collectAnimPrefab, old.Node.WorldPosition, cell.Node, SortingOrder.MainExplode);
            if (old?.clipPop != null) BoardServices.PlayClip(old.clipPop);
            // Detaches immediately although the node lasts until the end of the frame, so the cell
            // is already free for the new bubble.
            old?.DestroyObject();
            if (cell.SetObject(template, false, 0, true, idDuo, false, false) is MainObject fresh)
            {
                fresh.IsInsFromIceBubble = isFromIceBubble;
                if (fresh.IsCountedBall) cell.bubbleGrid?.ChangeBallCount(1, 1);
            }
        }
    }

    /// <summary>The plain form: no sound, no duo colour, the effect on every device.</summary>
    public static void SetListObject(CellsGroup? cellGroup, GridObject? a, bool isFromIceBubble)
    {
        if (cellGroup == null || a == null) return;
        foreach (var cell in cellGroup.cells.ToList())
        {
            var old = cell.Mainobject;
            if (old != null) BoardServices.Effects.Play(old.collectAnimPrefab, old.Node.WorldPosition, cell.Node, SortingOrder.MainExplode);
            old?.DestroyObject();
            // A failed creation or a copy that is not a main object fails the pattern, so the ball
            // count stays as it was.
            if (cell.SetObject(a, cell, isFromIceBubble) is MainObject fresh && fresh.IsCountedBall)
                cell.bubbleGrid?.ChangeBallCount(1, 1);
        }
    }

    // ---- hits, pops, falls ----

    public void ShootHit(Action? completeCallBack)
    {
        var m = Mainobject;
        // An empty cell still reports completion, otherwise a caller waiting for the callback
        // would never continue.
        if (m == null) { completeCallBack?.Invoke(); return; }
        m.ShootHit(completeCallBack);
        // Gets no callback, so completion is left to the main object and not reported a second
        // time by the overlay.
        Overlay?.ShootHit(null);
    }

    /// <summary>Objects no pop removes: id 17, the second black hole (28) and stones.</summary>
    public static bool StaysOnPop(MainObject m) => m.id == CatalogueIds.Unpoppable || m.id == CatalogueIds.BlackHole2 || m.BlockerType == BubbleBlockerType.Stone;

    public void CollectShootAreaObject(Action? completeCallBack, bool showPrivateScore, bool addPrivateScore, bool decProtection, int privateScore)
    {
        var m = Mainobject;
        // An object that stays also keeps its overlay, as the method ends here; completion is
        // reported immediately.
        if (m == null || StaysOnPop(m)) { completeCallBack?.Invoke(); return; }
        if (m.IsCloudBall) bubbleGrid?.grCloudBalls.Remove(this);
        m.ShootAreaCollect(completeCallBack, showPrivateScore, addPrivateScore, decProtection, privateScore);
        if (m.BlockerType == BubbleBlockerType.Paint) m.OnHandlePaintBubbles();
        if (m.BlockerType == BubbleBlockerType.Minus) BoardServices.Shooter.KeepLastBubble();
        if (BoardServices.Shooter.IsBooster && BoardServices.Shooter.IsBoosterFireMulti) m.OnHandleIceBubbles();
        // A duo bubble whose IsEqualsTwiceID is false stays in the cell after a normal shot or a
        // multi-fire booster. With another booster the bracket is false, so it is detached like
        // the rest.
        bool duoStays = m.BlockerType == BubbleBlockerType.Duo && !m.IsEqualsTwiceID
                        && (!BoardServices.Shooter.IsBooster || BoardServices.Shooter.IsBoosterFireMulti);
        if (!duoStays) m.DetachFromCell();
        var o = Overlay;
        if (o != null)
        {
            // Collect before detaching: the overlay notes its parent node at the start and hangs
            // its effects there after a 0.05 second delay. Detached first, it would no longer find
            // the cell's node as its parent.
            o.ShootAreaCollect(null, showPrivateScore, addPrivateScore, decProtection, privateScore);
            o.DetachFromCell();
        }
    }

    /// <summary>
    /// Unlike a pop, a fall makes no StaysOnPop test, so stones and the other lasting objects drop
    /// as well.
    /// </summary>
    public void CollectFalledDown(Action? completeCallBack, bool showPrivateScore, bool addPrivateScore, int privateScore)
    {
        var m = Mainobject;
        if (m == null) { completeCallBack?.Invoke(); return; }
        m.Node.Layer = 2;
        m.FallDownCollect(completeCallBack, showPrivateScore, addPrivateScore, privateScore);
        if (m.IsCountedBall) bubbleGrid?.ChangeBallCount(-1, 0);
        m.DetachFromCell();
        var o = Overlay;
        if (o != null)
        {
            o.Node.Layer = 2;
            // The overlay has no fall of its own and is collected with the pop animation instead.
            o.ShootAreaCollect(null, showPrivateScore, addPrivateScore, true, privateScore);
            o.DetachFromCell();
        }
    }

    public void MoveToBlackHole(Vector2 posTarget) => Mainobject?.OnIntoBlackHole(posTarget.X, posTarget.Y);

    // ---- aim selector ----

    public void ShowTargetSelector(bool show, string? spriteSelector)
    {
        // CloseOBj destroys the selector without clearing the field; a dead node left here would
        // make the next show return early and display nothing.
        if (targetSelector is { IsAlive: false }) targetSelector = null;
        // A selector already showing keeps its sprite, even if another one is asked for; hide it
        // first to change the picture.
        if (targetSelector != null && show) return;
        if (targetSelector == null && show && spriteSelector != null)
        {
            targetSelector = new Node("selector", Node);
            var sr = targetSelector.AddComponent<SpriteRenderer>();
            sr.spriteName = spriteSelector;
            sr.sortingOrder = SortingOrder.TargetSelector;
            return;
        }
        if (targetSelector != null && !show)
        {
            GridObject.CancelNodeTweens(targetSelector);
            var n = targetSelector;
            targetSelector = null;
            // Destruction may wait until the end of the frame, so unparenting takes the node out
            // of the cell's children now, and the cleared field lets a new selector be made
            // meanwhile.
            n.SetParent(null);
            Node.Destroy(n);
        }
    }

    public void ShowTargetSelector(bool show)
    {
        var set = grid?.goSet;
        // Without a grid the sprite is null and nothing is shown, but hiding still works because
        // it ignores the sprite.
        ShowTargetSelector(show, IsEmpty ? set?.selector : set?.bubbleEqual);
    }

    public void CloseOBj()
    {
        if (targetSelector != null) Node.Destroy(targetSelector);
    }

    public static void SetEffectObject(GridCell gridCell, string? effectTemplate) =>
        BoardServices.Effects.Play(effectTemplate, gridCell.Node.WorldPosition, gridCell.Node, SortingOrder.MainExplode);

    public void SetDuoObject(int idDuoBubble)
    {
        var m = Mainobject;
        if (idDuoBubble > 0 && m != null) m.SetDuoBubble(idDuoBubble, grid?.goSet?.GetMainObject(idDuoBubble));
    }

    public void SetPaintObject() => Mainobject?.SetPaintBubble(grid?.goSet?.GetMainByType(BubbleBlockerType.Paint));

    public void RemoveDuoBubble()
    {
        foreach (var o in GetGridObjects()) if (o.BlockerType == BubbleBlockerType.Duo) o.RemoveDuoObjects();
    }

    public void RemovePaintBubbles()
    {
        foreach (var o in GetGridObjects()) if (o.BlockerType == BubbleBlockerType.Paint) o.RemovePaintObjects();
    }

    /// <summary>Level editing: removes every object with that id.</summary>
    public void RemoveObject(int id)
    {
        foreach (var o in GetGridObjects())
        {
            if (o.id != id) continue;
            // Also drops the cell's entries from the level's random patterns, which happens just
            // when a matching object was found.
            LcSet?.RemoveRandomObject(this);
            o.RemoveRandomObject();
            o.Remove();
        }
    }

    public void DestroyGridObjects()
    {
        // Covers children with a GridObject component, so the aim selector survives.
        foreach (var o in GetGridObjects()) o.DestroyObject();
    }

    public void CancelTween()
    {
        foreach (var o in GetGridObjects()) o.CancellTweensAndSequences();
    }

    /// <summary>
    /// Returns a fresh list, which lets the removal methods above detach objects while looping
    /// without disturbing the node's own child collection.
    /// </summary>
    public List<GridObject> GetGridObjects()
    {
        var list = new List<GridObject>();
        foreach (var ch in Node.Children)
            if (ch.IsAlive && ch.GetComponent<GridObject>() is { } o) list.Add(o);
        return list;
    }

    public T? GetObject<T>() where T : class => Node.GetComponentInChildren<T>(true);

    /// <summary>
    /// Follows child order. GCellObects treats entry 0 as the main object, so that object must come
    /// before the overlay among the children.
    /// </summary>
    public List<GridObjectState> GetGridObjectsStates() =>
        GetGridObjects().Select(o => new GridObjectState(o.id, o.Hits, o.IsGhostActive, o.IsBallBlackHole2Active, o.IdDuoBubble,
            o.BlockerType == BubbleBlockerType.Paint, o.IsRandomBubbleActive)).ToList();

    public List<int> GetGridObjectsIDs() => GetGridObjects().Select(o => o.id).ToList();

    public bool HaveObjectWithID(int id) => GetGridObjects().Exists(o => o.id == id);

    public bool IsBallEqualsWithId(int id) => Mainobject is { } m && m.id == id;

    /// <summary>
    /// Two empty cells are not equal, since both patterns need an object.
    /// </summary>
    public bool IsMainObjectEquals(GridCell? other) => other != null && Mainobject is { } a && other.Mainobject is { } b && a.id == b.id;

    public override string ToString() => "cell : [ row: " + Row + " , col: " + Column + "]";
}

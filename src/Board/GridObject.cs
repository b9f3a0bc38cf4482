using System.Text.Json.Serialization;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;

namespace Tessaril.Game.Board;

/// <summary>
/// Everything that sits in a grid cell. Catalogue entries are templates (components on no node);
/// <see cref="Create(GridCell?, Action{int}?)"/> makes a copy under a cell.
/// </summary>
public abstract class GridObject : Component
{
    public string? GuiObjectImage;
    public bool withScore;
    public int id = int.MinValue;
    public bool canUseAsTarget;

    /// <summary>The object's picture (sprite name).</summary>
    public string? sprite;

    /// <summary>The template's name, given to the nodes made from it.</summary>
    public string? templateName;

    /// <summary>A catalogue slot kept free so that the later ids stay where the game expects them.</summary>
    public bool reserved;

    [JsonIgnore] internal TweenSeq? collectSequence;
    [JsonIgnore] internal TweenSeq? hitDestroySeq;


    [JsonIgnore] public SpriteRenderer? SRenderer { get; set; }
    [JsonIgnore] public int Hits { get; set; }
    [JsonIgnore] public bool IsInsFromIceBubble { get; set; }
    [JsonIgnore] public Action<int>? TargetCollectEvent { get; set; }

    /// <summary>The cell that holds this object as its main object.</summary>
    [JsonIgnore] internal GridCell? cellOwner;

    /// <summary>The grid whose cell made this object.</summary>
    [JsonIgnore] internal BubbleGrid? grid;

    [JsonIgnore] public int ID { get => id; set => id = value; }
    [JsonIgnore] public bool WithScore => withScore;
    [JsonIgnore] public string? ObjectImage => SRenderer?.spriteName ?? sprite;
    [JsonIgnore] public string? ObjectImageName => GuiObjectImage ?? sprite;
    [JsonIgnore] public string? GuiImage => GuiObjectImage ?? ObjectImage;
    [JsonIgnore] public string? GuiImageHover => GuiImage;

    /// <summary>The cell holding this object, none once detached.</summary>
    [JsonIgnore] public GridCell? ParentCell => IsAlive && Node?.Parent != null ? Node.Parent.GetComponent<GridCell>() : null;

    public void Enumerate(int newId) => id = newId;

    // ---- operations every kind answers ----

    public virtual void ShootAreaCollect(Action? completeCallBack, bool showPrivateScore, bool addPrivateScore, bool decProtection, int privateScore) { }

    public virtual void ShootHit(Action? completeCallBack) { }

    public virtual void CancellTweensAndSequences()
    {
        collectSequence?.Break();
        hitDestroySeq?.Break();
        if (Node != null) CancelNodeTweens(Node);
    }

    /// <summary>Stops the tweens of both engines on the node and its children, without completion.</summary>
    internal static void CancelNodeTweens(Node n)
    {
        BoardServices.Motion.Stop(n);
        foreach (var ch in n.Children) CancelNodeTweens(ch);
    }

    public virtual void SetToFront(bool set) { }

    /// <summary>A copy of this template under the cell (at the top level without one).</summary>
    public virtual GridObject? Create(GridCell? parent, Action<int>? collectEvent) => Instantiate(parent);

    public virtual GridObject? Create(GridCell? parent, int hits, Action<int>? collectEvent) => Instantiate(parent);

    public virtual string[]? GetProtectionStateImages() => null;

    public virtual void Remove() => DestroyObject();

    public virtual void SetDuoBubble(int idDuo, MainObject? picture) { }
    public virtual void SetPaintBubble(MainObject? mark) { }
    public virtual void SetStateImageWood() { }
    public virtual void OnChangeStateGhostActive(bool isActive) { }
    public virtual void OnChangeStateActive(bool isActive) { }
    public virtual void OnChangeRandomBubbleStateActive(bool isActive) { }
    public virtual bool IsMainObjectQuestionMask => false;
    public virtual bool IsGhostBlocker => false;
    public virtual bool IsGhostActive => false;
    public virtual bool IsBallBlackHole2Active => true;
    public virtual bool IsRandomBubbleActive => false;
    public virtual int IdDuoBubble => -1;
    public virtual bool IsBlackHole2Blocker => false;
    public virtual BubbleBlockerType BlockerType => BubbleBlockerType.None;
    public virtual bool IsCloudBall => false;
    public virtual void RemoveDuoObjects() { }
    public virtual void RemovePaintObjects() { }
    public virtual void RemoveRandomObject() { }

    // ---- helpers ----

    /// <summary>The template copied onto a new node under the cell, with its picture.</summary>
    protected GridObject? Instantiate(GridCell? parent)
    {
        var copy = (GridObject)MemberwiseClone();
        copy.ResetRuntimeState();
        var node = new Node((templateName ?? GetType().Name) + " " + id, parent?.Node);
        node.LocalPosition = Vector2.Zero;
        node.LocalScale = Vector2.One;
        node.AddComponent(copy);
        copy.grid = parent?.grid;
        copy.BuildVisual();
        return copy;
    }

    /// <summary>Clears what a copy must not share with its template.</summary>
    protected virtual void ResetRuntimeState()
    {
        collectSequence = null;
        hitDestroySeq = null;
        SRenderer = null;
        Hits = 0;
        IsInsFromIceBubble = false;
        TargetCollectEvent = null;
        grid = null;
        cellOwner = null;
    }

    /// <summary>Adds the picture node.</summary>
    protected virtual void BuildVisual()
    {
        if (sprite == null) return;
        var pic = new Node("picture", Node);
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.spriteName = sprite;
        SRenderer = sr;
    }

    /// <summary>Takes the object out of its cell; it goes on animating by itself above the grid container.</summary>
    public void DetachFromCell()
    {
        var cell = ParentCell;
        if (cell == null) return;
        var holder = cell.grid?.CellsParent?.Parent;
        Node.SetParent(holder, keepWorldPosition: true);
        cell.Forget(this);
    }

    /// <summary>Out of its cell first, then destroyed at the end of the frame.</summary>
    public void DestroyObject()
    {
        if (!IsAlive) return;
        DetachFromCell();
        Node.Destroy(Node);
    }

    public void SetLocalScale(float s)
    {
        var p = Node.Parent;
        Node.LocalScale = p != null ? p.LocalScale * s : new Vector2(s, s);
    }

    public void SetLocalScaleX(float s)
    {
        var p = Node.Parent?.LocalScale ?? Vector2.One;
        Node.LocalScale = new Vector2(p.X * s, p.Y);
    }

    public void SetLocalScaleY(float s)
    {
        var p = Node.Parent?.LocalScale ?? Vector2.One;
        Node.LocalScale = new Vector2(p.X, p.Y * s);
    }

    public void SetAlpha(float a)
    {
        SRenderer ??= Node.GetComponentInChildren<SpriteRenderer>(true);
        if (SRenderer != null) SRenderer.color = SRenderer.color.WithAlpha(a);
    }

    /// <summary>Floating score text at the object, or at a world point given (where a fallen bubble left the board).</summary>
    public void InstantiateScoreFlyer(string? template, int score, Vector2? at = null)
    {
        if (template == null) return;
        BoardServices.Effects.ScoreFlyer(score, at ?? Node.WorldPosition);
    }

    protected override void OnDestroy() => CancellTweensAndSequences();
}

/// <summary>The optional second object of a cell, collected with its cell's bubble; never a ball.</summary>
public class OverlayObject : GridObject
{
    public string? hitAnimPrefab;
    public string? collectPrefab;

    /// <summary>Placement into a cell that holds a main object; replaces the cell's overlay.</summary>
    public override GridObject? Create(GridCell? parent, Action<int>? collectEvent)
    {
        if (parent == null || parent.IsEmpty) return null;
        parent.Overlay?.DestroyObject();
        var o = (OverlayObject?)Instantiate(parent);
        if (o == null) return null;
        o.TargetCollectEvent = collectEvent;
        o.SetToFront(false);
        return o;
    }

    public override GridObject? Create(GridCell? parent, int hits, Action<int>? collectEvent)
    {
        var o = Instantiate(parent);
        o?.SetToFront(false);
        return o;
    }

    public override void SetToFront(bool set)
    {
        if (SRenderer != null) SRenderer.sortingOrder = set ? SortingOrder.OverToFront : SortingOrder.Over;
    }

    public override void ShootAreaCollect(Action? completeCallBack, bool showPrivateScore, bool addPrivateScore, bool decProtection, int privateScore)
    {
        var cellNode = Node.Parent;
        collectSequence = new TweenSeq();
        SetToFront(true);
        collectSequence.Add(next => BoardServices.Motion.Delay(Node, 0.05f, next));
        collectSequence.Add(next =>
        {
            if (cellNode != null)
            {
                BoardServices.Effects.Play(hitAnimPrefab, Node.WorldPosition, cellNode, SortingOrder.MainExplode);
                BoardServices.Effects.Play(collectPrefab, Node.WorldPosition, cellNode, SortingOrder.MainExplode);
            }
            next();
        });
        collectSequence.Add(next =>
        {
            TargetCollectEvent?.Invoke(id);
            BoardServices.Collected(id);
            completeCallBack?.Invoke();
            DestroyObject();
            next();
        });
        collectSequence.Start();
    }

    public override string ToString() => "Overlay: " + id;
}

using System.Text.Json.Serialization;
using Core;
using Tessaril.Engine;

namespace Vantor;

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

    private static Canvas? parentCanvas { get => L.parentCanvas; set => L.parentCanvas = value; }
    private static Scene? parentCanvasScene { get => L.parentCanvasScene; set => L.parentCanvasScene = value; }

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
        SimpleTween.Cancel(n, false);
        if (HostServices.Running != null) n.KillTweens();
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

    /// <summary>
    /// Floating score text on the scene's main canvas (looked up again in every scene), held over the board:
    /// at the object, or at a world point given (where a fallen bubble left the board).
    /// </summary>
    public void InstantiateScoreFlyer(string? template, int score, Vector2? at = null)
    {
        if (template == null) return;
        var flyer = GUIFlyer.CreateFlyer(FindCanvas(), score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rt = flyer?.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = OverBoard(Host.Camera.WorldToCanvas(at ?? Node.WorldPosition), flyer!.text?.fontSize ?? 0f, Host.Camera.CanvasPerWorld);
    }

    /// <summary>
    /// Where a score text starts (canvas units): at its place, moved just enough that as it swells and
    /// rises it stays between the header's bar and the moves plate, inside the screen's sides.
    /// </summary>
    public static Vector2 OverBoard(Vector2 at, float fontSize, float canvasPerWorld)
    {
        // The swell's ease overshoots its scale by up to a tenth.
        float half = fontSize * GUIFlyer.SwellScale * 1.1f / 2f;
        float top = HeaderGUIController.BarHeight + half + GUIFlyer.Rise * canvasPerWorld;
        var plate = FooterGUIController.Instance?.imgFooter2;
        float floor = plate is { IsAlive: true } && plate.rectTransform != null ? plate.rectTransform.CanvasRect.Min.Y : ScreenInfo.ReferenceHeight;
        float bottom = Math.Max(top, floor - half);
        float side = 2f * half;
        return new Vector2(Math.Clamp(at.X, side, ScreenInfo.ReferenceWidth - side), Math.Clamp(at.Y, top, bottom));
    }

    /// <summary>The small ball that flies to the bomb button: taken from the pool at (x, y) and given this object's colour.</summary>
    public void SpawnBallFly(NodeTemplate? template, float x, float y)
    {
        if (template == null) return;
        // Balls are pooled: one handed back is kept for the next fall.
        ZemTools.ObjectPool.Instance.CreatePool(template, 0);
        var ball = ZemTools.ObjectPoolExtensions.Spawn<EffectBallFly>(template, new Vector3(x, y, 0f));
        ball?._Init(id);
    }

    private static Canvas? FindCanvas()
    {
        var scene = HostServices.Running?.Scenes.Active;
        if (parentCanvas is { IsAlive: true } && parentCanvasScene == scene) return parentCanvas;
        parentCanvas = null;
        parentCanvasScene = scene;
        if (scene == null) return null;
        parentCanvas = scene.FindNode("CanvasMain")?.GetComponent<Canvas>() ?? scene.FindObjectOfType<Canvas>();
        return parentCanvas;
    }

    protected override void OnDestroy() => CancellTweensAndSequences();

    /// <summary>This type's part of the level's state.</summary>
    private sealed class LevelFields
    {
        public Canvas? parentCanvas;
        public Scene? parentCanvasScene;
    }

    private static LevelFields L => BoardLevel.Current.Get<LevelFields>();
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
        collectSequence.Add(next => SimpleTween.Value(Node, 0f, 1f, 0.05f).AddCompleteCallBack(next));
        collectSequence.Add(next =>
        {
            if (cellNode != null)
            {
                EffectTemplates.Play(hitAnimPrefab, Node.WorldPosition, cellNode, SortingOrder.MainExplode);
                EffectTemplates.Play(collectPrefab, Node.WorldPosition, cellNode, SortingOrder.MainExplode);
            }
            next();
        });
        collectSequence.Add(next =>
        {
            TargetCollectEvent?.Invoke(id);
            GameEvents.CollectGridObject?.Invoke(id);
            completeCallBack?.Invoke();
            DestroyObject();
            next();
        });
        collectSequence.Start();
    }

    public override string ToString() => "Overlay: " + id;
}

using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;

namespace Tessaril.Game.Board;

// Special kinds: ghosts, second black holes, question marks, duo and paint marks, ice, minus and plus.
public partial class MainObject
{
    private void Tint(bool active)
    {
        if (sprtBubble == null) return;
        sprtBubble.color = active ? Solid : Inactive;
        if (inactiveSprite != null) sprtBubble.spriteName = active ? sprite : inactiveSprite;
    }

    /// <summary>An inactive ghost has no collider: the aim passes through it.</summary>
    public override void OnChangeStateGhostActive(bool isActiveGhost)
    {
        isGhostActive = isActiveGhost;
        SetActiveCol2D(isActiveGhost && BoardServices.Level.Mode != GameMode.Edit);
        Tint(isActiveGhost);
    }

    /// <summary>Per-turn switch of a ghost.</summary>
    public void ChangeStateGhostBall()
    {
        isGhostActive = !isGhostActive;
        SetActiveCol2D(isGhostActive);
        Tint(isGhostActive);
    }

    public override void OnChangeStateActive(bool active)
    {
        isActive = active;
        Tint(active);
    }

    /// <summary>Per-turn switch of a second black hole.</summary>
    public void OnChangeStateBlackHole2()
    {
        if (bubbleBlockerType != BubbleBlockerType.BlackHole2) return;
        isActive = !isActive;
        Tint(isActive);
    }

    public void OnChangeBlockType(BubbleBlockerType kind) => bubbleBlockerType = kind;

    /// <summary>A question mark takes a colour of the shooter: at once at the start, shrinking and growing on a turn.</summary>
    public void OnChangeQuestionMark(bool isInitStart)
    {
        if (bubbleBlockerType != BubbleBlockerType.QuestionMark) return;
        int c = BoardServices.Shooter.RandomColour();
        if (c < 0) return;
        var pic = sprtBubble?.Node;
        if (pic == null) { ApplyQuestionColour(c, isInitStart); return; }
        if (isInitStart)
        {
            pic.LocalScale = Vector2.Zero;
            ApplyQuestionColour(c, true);
            pic.ScaleTo(1f, 0.1f);
            return;
        }
        pic.ScaleTo(0f, 0.1f).OnComplete(() =>
        {
            ApplyQuestionColour(c, false);
            pic.ScaleTo(1f, 0.1f);
        });
    }

    private void ApplyQuestionColour(int c, bool isInitStart)
    {
        var t = GameObjectsSet.GetMainObjectById(c);
        if (t != null)
        {
            SetPicture(t.GuiObjectImage ?? t.sprite);
            collectAnimPrefab = t.collectAnimPrefab;
        }
        id = c;
        IndexHitDuo = c;
        int i = c - GameObjectsSet.MainBase;
        if (!isInitStart || fx_BubbleBurstNormal != null)
            fx_BubbleBurstNormal = i >= 0 && i < arrEffBurstsQMark.Length ? arrEffBurstsQMark[i] : GameObjectsSet.GetEffectByBubble(c);
    }

    public override void OnChangeRandomBubbleStateActive(bool active)
    {
        isRandomBubbleActive = active;
        if (sprtBubble != null && spreRandomMark != null) spreRandomMark.Node.SetActive(active);
    }

    public override void RemoveRandomObject() => isRandomBubbleActive = false;

    // ---- duo and paint marks ----

    public override void SetDuoBubble(int idDuo, MainObject? picture)
    {
        idDouBubble = idDuo;
        if (idDuo < 0 || picture == null) return;
        Attach(picture, BubbleBlockerType.Duo);
    }

    public override void SetPaintBubble(MainObject? mark)
    {
        if (mark == null) return;
        Attach(mark, BubbleBlockerType.Paint);
    }

    /// <summary>A picture of the template as the bubble's first child (no behaviour of its own).</summary>
    private void Attach(MainObject template, BubbleBlockerType kind)
    {
        var n = new Node(kind == BubbleBlockerType.Duo ? "duo" : "paint", Node);
        var sr = n.AddComponent<SpriteRenderer>();
        sr.spriteName = template.sprite;
        sr.sortingOrder = SortingOrder.MainOver;
        n.SetAsFirstSibling();
        bubbleBlockerType = kind;
        if (objAnotherBubble != null) Node.Destroy(objAnotherBubble);
        objAnotherBubble = n;
    }

    /// <summary>The duo picture template of a duo colour: the picture for a colour id, else the id itself.</summary>
    public static int DuoPictureId(int idDuo) => idDuo < 20 ? idDuo + CatalogueIds.DuoPictureOffset : idDuo;

    /// <summary>Whether the last match took this bubble by its second (duo) colour.</summary>
    public bool IsHitDuoBubbles() => idDouBubble >= 0 && idDouBubble == IndexHitDuo;

    public void OnSetHitDuoBubble(bool isDuo) => IndexHitDuo = isDuo ? idDouBubble : id;

    public override void RemoveDuoObjects()
    {
        if (objAnotherBubble == null) return;
        Node.Destroy(objAnotherBubble);
        objAnotherBubble = null;
        idDouBubble = -1;
    }

    public override void RemovePaintObjects()
    {
        if (objAnotherBubble == null) return;
        Node.Destroy(objAnotherBubble);
        objAnotherBubble = null;
        bubbleBlockerType = BubbleBlockerType.None;
    }

    /// <summary>A popped paint bubble recolours its plain neighbours.</summary>
    public void OnHandlePaintBubbles()
    {
        var cell = ParentCell;
        var g = bubbleGrid;
        if (cell == null || g == null) return;
        foreach (var n in g.GetAreaAround(cell, false))
        {
            var m = n.Mainobject;
            if (m == null) continue;
            if (m.IsInsFromIceBubble) { m.IsInsFromIceBubble = false; continue; }
            if (!Weak) BoardServices.Effects.Play(GameObjectsSet.GetEffectByBubble(16), m.Node.WorldPosition, m.Node, SortingOrder.MainOver, keep: true);
            m.OnRdNewBubble();
        }
    }

    /// <summary>A new random colour of the shooter (and a new second colour for a duo).</summary>
    public void OnRdNewBubble()
    {
        var shooter = BoardServices.Shooter;
        int c = shooter.RandomColour();
        if (c < 0) return;
        int d = bubbleBlockerType == BubbleBlockerType.Duo ? shooter.RandomDuo(c) : 0;
        var t = GameObjectsSet.GetMainObjectById(c);
        if (t != null) SetPicture(t.GuiObjectImage ?? t.sprite);
        id = c;
        IndexHitDuo = c;
        if (d > 0) SetDuoBubble(d, GameObjectsSet.GetMainObjectById(DuoPictureId(d)));
        if (t != null) collectAnimPrefab = t.collectAnimPrefab;
        fx_BubbleBurstNormal = GameObjectsSet.GetEffectByBubble(c);
    }

    /// <summary>Under the multicolour booster, ice next to a popped bubble takes the first collected colour.</summary>
    public void OnHandleIceBubbles()
    {
        var cell = ParentCell;
        var g = bubbleGrid;
        if (cell == null || g == null || BoardServices.Shooter.FirstCollect is not { } record || GameObjectsSet.IsBlocker(record.Id)) return;
        var template = g.goSet?.GetMainObject(record.Id) ?? GameObjectsSet.GetMainObjectById(record.Id);
        if (template == null)
        {
            Log.Warning($"ice conversion: colour {record.Id} is not in the catalogue; skipped");
            return;
        }
        foreach (var n in g.GetAreaAround(cell, true))
        {
            var ice = n.Mainobject;
            if (ice == null) continue;
            if (ice.IsInsFromIceBubble) { ice.IsInsFromIceBubble = false; continue; }
            if (!Weak) BoardServices.Effects.Play(ice.collectAnimPrefab, ice.Node.WorldPosition, n.Node, SortingOrder.MainExplode);
            if (ice.clipPop != null) BoardServices.PlayClip(ice.clipPop);
            ice.DestroyObject();
            if (n.SetObject(template, false, 0, true, record.IdDuo, false, false) is MainObject fresh)
            {
                fresh.IsInsFromIceBubble = true;
                if (fresh.IsCountedBall) g.ChangeBallCount(1, 1);
            }
        }
    }

    /// <summary>A popped minus or plus bubble takes away or gives two moves.</summary>
    public void OnHandleMinusPlusBubble()
    {
        if (bubbleBlockerType is not (BubbleBlockerType.Minus or BubbleBlockerType.Plus)) return;
        bool plus = bubbleBlockerType == BubbleBlockerType.Plus;
        BoardServices.Level.ChangeMovesByBubble(Node.Parent, Node.WorldPosition, plus ? 2 : -2);
    }

    /// <summary>The bubble flies into the black hole at (x, y) and is gone.</summary>
    public void OnIntoBlackHole(float x, float y)
    {
        DetachFromCell();
        Tweens.Sequence()
            .Append(Node.MoveTo(new Vector2(x, y), 0.2f).SetDelay(0.02f))
            .Append(Node.ScaleTo(0f, 0.2f).SetDelay(0.02f))
            .SetTarget(Node)
            .OnComplete(() =>
            {
                BoardServices.Vibrate(1);
                DestroyObject();
            });
    }
}

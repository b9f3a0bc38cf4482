using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

public partial class BoosterFunc
{
    /// <summary>The footer button this booster belongs to, as the catalogue gives it.</summary>
    public FooterBoosterType footerType;
    public string? sprite;
    public string? collectEffect;
    public int mainID;

    /// <summary>Seconds the booster's own object lives after its landing.</summary>
    protected virtual float RemoveDelay => 0.05f;

    public virtual void ApplyBooster(GridCell? hitGridCell, GridCell? freeGridCell, CellsGroup? group)
    {
        Log.Info("base apply booster");
    }

    public virtual CellsGroup GetShootArea(GridCell? hitGridCell, GridCell? freeGridCell, BubbleGrid grid)
    {
        Log.Info("base get shoot area");
        return new CellsGroup();
    }

    public virtual CellsGroup GetShootArea(List<GridCell> lstGCell, BubbleGrid grid)
    {
        Log.Info("base get shoot area");
        return new CellsGroup();
    }

    /// <summary>Sets the shooter's flags when the copy becomes the shot bubble.</summary>
    public virtual void OnBecameShotBubble() => BubblesShooter.IsBooster = true;

    /// <summary>Flags the shot bubble as a booster of one kind, the multicolour flag off.</summary>
    protected static void FlagShotKind(Action setKindFlag)
    {
        BubblesShooter.IsBooster = true;
        setKindFlag();
        BubblesShooter.IsBoosterFireMulti = false;
    }

    /// <summary>Clears the kind's flag when the copy goes.</summary>
    protected virtual void ClearKindFlag() { }

    protected override void OnDestroy() => ClearKindFlag();

    /// <summary>The kind's copy of this template on a new node under parent, with its picture.</summary>
    public BoosterFunc CreateInstance(Node parent)
    {
        BoosterFunc copy = footerType switch
        {
            FooterBoosterType.BOOMB => new BoosterFuncEye(),
            FooterBoosterType.LAZE => new BoosterFuncFireball(),
            FooterBoosterType.ROW => new BoosterFuncFireRow(),
            FooterBoosterType.MULTI => new BoosterFuncMulticolor(),
            _ => new BoosterFunc(),
        };
        copy.id = id;
        copy.boosterName = boosterName;
        copy.footerType = footerType;
        copy.sprite = sprite;
        copy.collectEffect = collectEffect;
        copy.template = this;
        var node = new Node(string.IsNullOrEmpty(boosterName) ? "Booster " + id : boosterName, parent);
        if (sprite != null)
        {
            var pic = new Node("picture", node);
            var sr = pic.AddComponent<SpriteRenderer>();
            sr.spriteName = sprite;
            sr.sortingOrder = SortingOrder.Booster;
        }
        node.AddComponent(copy);
        return copy;
    }

    /// <summary>The picture for interfaces: its own, or the sprite of the booster's renderer.</summary>
    public string? GuiImage => GuiObjectImage ?? ObjectImage;
    public string? GuiImageHover => GuiImage;
    public string? ObjectImage => SRenderer?.spriteName ?? sprite;
    public SpriteRenderer? SRenderer => Node?.GetComponentInChildren<SpriteRenderer>(true);

    /// <summary>The footer's button for this booster, linked both ways; none without a parent.</summary>
    /// <summary>The footer button template of the booster's kind; none for a booster without a kind.</summary>
    public NodeTemplate? footerBrefab => footerType == FooterBoosterType.NONE ? null : FooterBoosterHelper.TemplateFor(footerType);

    /// <summary>Makes the booster's footer button under parent and links the two; none without a template or parent.</summary>
    public FooterBoosterHelper? CreateFooterBooster(Node? parent)
    {
        var template = footerBrefab;
        if (parent == null || template == null) return null;
        var button = template.Instantiate(parent).GetComponent<FooterBoosterHelper>();
        if (button == null) return null;
        button.booster = this;
        footerBooster = button;
        return button;
    }

    /// <summary>The catalogue template a copy was made from.</summary>
    public BoosterFunc? template;

    /// <summary>Announces the use and removes the booster's object after its delay.</summary>
    protected void FinishApply(GridCell? effectCell)
    {
        if (effectCell != null && collectEffect != null) GridCell.SetEffectObject(effectCell, collectEffect);
        GameEvents.ApplyBoosterEvent?.Invoke(id);
        var node = Node;
        TweenExt.DelayAction(BubblesShooter.Instance?.Node, RemoveDelay, () => Node.Destroy(node));
    }
}

/// <summary>The bomb: the cells within two rings of the landing cell.</summary>
public sealed class BoosterFuncEye : BoosterFunc
{
    public override void OnBecameShotBubble()
    {
        FlagShotKind(() => BubblesShooter.IsBoosterFireBoomb = true);
        mainID = BubblesShooter.hiddenShootBubble?.ID ?? 0;
    }

    protected override void ClearKindFlag() => BubblesShooter.IsBoosterFireBoomb = false;

    public override CellsGroup GetShootArea(GridCell? hitGridCell, GridCell? freeGridCell, BubbleGrid grid) =>
        grid.GetAreaBoosterBoom(freeGridCell, mainID, true);

    public override void ApplyBooster(GridCell? hitGridCell, GridCell? freeGridCell, CellsGroup? group) => FinishApply(freeGridCell);
}

/// <summary>The laser: the columns of the cells its beam touches; it does not fly.</summary>
public sealed class BoosterFuncFireball : BoosterFunc
{
    protected override float RemoveDelay => 0.7f;

    public override void OnBecameShotBubble() => FlagShotKind(() => BubblesShooter.IsBoosterFireCol = true);

    protected override void ClearKindFlag() => BubblesShooter.IsBoosterFireCol = false;

    public override CellsGroup GetShootArea(List<GridCell> lstGCell, BubbleGrid grid) => grid.GetColumnArea(lstGCell);

    public override void ApplyBooster(GridCell? hitGridCell, GridCell? freeGridCell, CellsGroup? group) => FinishApply(null);
}

/// <summary>The fire row: every cell of the hit cell's row.</summary>
public sealed class BoosterFuncFireRow : BoosterFunc
{
    protected override float RemoveDelay => 0.09f;

    public override void OnBecameShotBubble() => FlagShotKind(() => BubblesShooter.IsBoosterFireRow = true);

    protected override void ClearKindFlag() => BubblesShooter.IsBoosterFireRow = false;

    public override CellsGroup GetShootArea(GridCell? hitGridCell, GridCell? freeGridCell, BubbleGrid grid)
    {
        if (hitGridCell == null) return new CellsGroup();
        var cell = freeGridCell != null && freeGridCell.IsEmpty && freeGridCell.IsTopObjectGridcell ? freeGridCell : hitGridCell;
        return grid.GetRowArea(cell, true);
    }

    public override void ApplyBooster(GridCell? hitGridCell, GridCell? freeGridCell, CellsGroup? group) => FinishApply(hitGridCell);
}

/// <summary>The multicolour bubble: the match areas of every colour from the landing cell.</summary>
public sealed class BoosterFuncMulticolor : BoosterFunc
{
    protected override float RemoveDelay => 0.07f;

    public override void OnBecameShotBubble()
    {
        BubblesShooter.IsBooster = true;
        BubblesShooter.IsBoosterFireMulti = true;
    }

    public override CellsGroup GetShootArea(GridCell? hitGridCell, GridCell? freeGridCell, BubbleGrid grid) =>
        grid.GetIdArea(freeGridCell);

    public override void ApplyBooster(GridCell? hitGridCell, GridCell? freeGridCell, CellsGroup? group) => FinishApply(freeGridCell);
}

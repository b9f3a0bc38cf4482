/*
 * Holds cells in the order they were added, with a hash set beside the list to answer membership
 * quickly. Single adds and removals update both, while a bulk append touches only the list and
 * discards the set, which is rebuilt when next needed. The pop and drop methods take a snapshot of
 * the list, hand each cell's own collect call to a tween and report back once at the end.
 * MatchGroup builds on this with merging, overlap and equality.
 */
using Tessaril.Engine.Tween;

namespace Tessaril.Game.Board;

/// <summary>An ordered set of cells without duplicates; also the unit in which the board pops and drops.</summary>
public class CellsGroup
{
    /// <summary>
    /// Change it through the methods below: a direct edit leaves the membership set out of step.
    /// </summary>
    public readonly List<GridCell> cells = new();
    /// <summary>
    /// Null means stale, not empty; read it through _set, which rebuilds it.
    /// </summary>
    private HashSet<GridCell>? _lazySet = new();
    /// <summary>
    /// Removing or clearing does not reset this, so it can name a cell that has left the group.
    /// </summary>
    public GridCell? lastAddedCell;

    // Membership set, rebuilt from the list after bulk appends.
    private HashSet<GridCell> _set => _lazySet ??= new HashSet<GridCell>(cells);

    /// <summary>Appends cells known to be new (the floods' results), without hashing them now.</summary>
    internal void AppendUnique(List<GridCell> fresh)
    {
        // An empty list has no last element, so fresh[^1] below would throw.
        if (fresh.Count == 0) return;
        cells.AddRange(fresh);
        lastAddedCell = fresh[^1];
        _lazySet = null;
    }

    public int Length => cells.Count;

    public void Add(GridCell? mCell, bool isUsingRbDuo = false)
    {
        if (mCell == null) return;
        if (_set.Add(mCell))
        {
            cells.Add(mCell);
            lastAddedCell = mCell;
            return;
        }
        // Reached only by a cell the group already holds. During a merge with the multi booster
        // firing, a duo met this second time is marked.
        if (isUsingRbDuo && BoardServices.Shooter.IsBoosterFireMulti && mCell.Mainobject is { BlockerType: BubbleBlockerType.Duo } m)
            m.IsEqualsTwiceID = true;
    }

    public void AddRange(IEnumerable<GridCell>? mCells)
    {
        if (mCells == null) return;
        foreach (var c in mCells) Add(c);
    }

    public void Remove(GridCell? mCell)
    {
        if (mCell != null && _set.Remove(mCell)) cells.Remove(mCell);
    }

    public void Remove(IEnumerable<GridCell>? mCells)
    {
        if (mCells == null) return;
        // Also catches a group removed from itself, since the overload below passes its list.
        if (ReferenceEquals(mCells, cells)) { Clear(); return; }
        bool any = false;
        foreach (var c in mCells) any |= _set.Remove(c);
        // One pass drops what the set no longer holds and keeps the order, instead of searching
        // the list for each removed cell.
        if (any) cells.RemoveAll(c => !_set.Contains(c));
    }

    public void Remove(CellsGroup? group) => Remove(group?.cells);

    public void Clear()
    {
        cells.Clear();
        _lazySet = new HashSet<GridCell>();
    }

    /// <summary>
    /// Up to 8 cells are scanned in the list, which spares rebuilding a stale set.
    /// </summary>
    public bool Contain(GridCell? mCell) => mCell != null && (cells.Count <= 8 ? cells.Contains(mCell) : _set.Contains(mCell));

    public int CountBallWithId(int id) => cells.Count(c => c.Mainobject?.id == id);

    public void ResetCells()
    {
        foreach (var c in cells)
            if (c.Mainobject is { } m) m.IsInsFromIceBubble = false;
    }

    /// <summary>False only when every cell holds a cloud.</summary>
    public bool IsHaveBallNotCloud()
    {
        // An empty group counts as true, as does a cell below without a main object.
        if (cells.Count == 0) return true;
        foreach (var c in cells)
            if (c.Mainobject is not { IsCloudBall: true }) return true;
        return false;
    }

    /// <summary>Pops every cell: one after another (sequenced) or all at once.</summary>
    public void ShootCollect(int privateScore, bool sequenced, Action? completeCallBack)
    {
        // The snapshot fixes which cells pop, whatever happens to the group meanwhile.
        var list = cells.ToList();
        if (sequenced)
        {
            var seq = new TweenSeq();
            foreach (var c in list)
                seq.Add(next => c.CollectShootAreaObject(next, true, false, true, privateScore));
            // The callback is the last step, so it follows every pop; with no cells it is the only
            // step.
            seq.Add(next =>
            {
                completeCallBack?.Invoke();
                next();
            });
            seq.Start();
            return;
        }
        var all = new ParallelTween();
        foreach (var c in list) all.Add(next => c.CollectShootAreaObject(next, true, false, true, privateScore));
        all.Start(completeCallBack);
    }

    /// <summary>Drops every cell at once; calls back when every fall has ended.</summary>
    public void FallDownCollect(int privateScore, Action? completeCallBack)
    {
        // An empty group calls back at once and reports no fall to the shooter.
        if (cells.Count == 0) { completeCallBack?.Invoke(); return; }
        // The full count is reported before any cell starts to drop.
        BoardServices.Shooter.FallStarted(cells.Count);
        var list = cells.ToList();
        var all = new ParallelTween();
        foreach (var c in list) all.Add(next => c.CollectFalledDown(next, true, true, privateScore));
        all.Start(completeCallBack);
    }

    public void ShowTargetSelector(bool select)
    {
        foreach (var c in cells) c.ShowTargetSelector(select);
    }

    public void CancelTween()
    {
        foreach (var c in cells) c.CancelTween();
    }

    public override string ToString() => string.Concat(cells.Select(c => c.ToString()));
}

/// <summary>A cell group with the multicolour duo rule on merge.</summary>
public sealed class MatchGroup : CellsGroup
{
    public void Merge(CellsGroup? mGroup)
    {
        if (mGroup == null || mGroup.Length == 0) return;
        // Passing true turns on the duo rule: merging B, C into A, B gives A, B, C, and B is the
        // cell tested for it.
        foreach (var c in mGroup.cells) Add(c, true);
    }

    public bool IsIntersectWithGroup(CellsGroup? mGroup)
    {
        if (mGroup == null || mGroup.Length == 0) return false;
        foreach (var c in cells)
            if (mGroup.Contain(c)) return true;
        return false;
    }

    public bool IsEqual(CellsGroup? mGroup)
    {
        // With equal lengths and no duplicates, checking one direction is enough; order doesn't
        // matter, and two empty groups are equal.
        if (mGroup == null || mGroup.Length != Length) return false;
        foreach (var c in cells)
            if (!mGroup.Contain(c)) return false;
        return true;
    }
}

namespace Tessaril.Game.Board;

/// <summary>A fixed number of slots; a bad index sets <see cref="ErrFlag"/>, reads none and writes nothing.</summary>
public class GenInd<T> where T : class
{
    public T?[] cells;
    public int Length;
    public bool ErrFlag;

    public GenInd(int size)
    {
        Length = Math.Max(0, size);
        cells = new T?[Length];
    }

    public T? this[int index]
    {
        get
        {
            if (index >= 0 && index < Length) { ErrFlag = false; return cells[index]; }
            ErrFlag = true;
            return null;
        }
        set
        {
            if (index >= 0 && index < Length) { ErrFlag = false; cells[index] = value; }
            else ErrFlag = true;
        }
    }
}

public class GridCellArray<T> : GenInd<T> where T : GridCell
{
    public GridCellArray(int size) : base(size) { }

    /// <summary>Left to right, the cells that hold a main object.</summary>
    public List<T> GetNotEmptyCells()
    {
        var list = new List<T>();
        foreach (var c in cells)
            if (c != null && !c.IsEmpty) list.Add(c);
        return list;
    }

    public List<T> GetCellsByType(BubbleBlockerType kind)
    {
        var list = new List<T>();
        foreach (var c in cells)
            if (c?.Mainobject is { } m && m.BlockerType == kind) list.Add(c);
        return list;
    }
}

public class Row<T> : GridCellArray<T> where T : GridCell
{
    public bool isTopObjectRow;
    public bool IsSeviceRow;
    public bool isTopPlus1;

    public Row(int size) : base(size) { }

    /// <summary>No cell holds a main object (an overlay alone leaves the row empty).</summary>
    public bool RowIsEmpty
    {
        get
        {
            foreach (var c in cells)
                if (c != null && !c.IsEmpty) return false;
            return true;
        }
    }
}

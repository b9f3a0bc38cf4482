/*
 * Keeps a level's targets and its time, move and row settings, and tells listeners when one of
 * them really changes. The setters of MissionConstruct limit the value, compare it with the old
 * one, store it, then raise the setting's own event and after it SaveEvent. Target edits go
 * through TargetChanged, which compares the list before and after. An edit made directly on a
 * collection or entry raises only that entry's ChangeEvent, so use the mission's methods when the
 * change has to be saved.
 */
using System.Text.Json.Serialization;

namespace Tessaril.Game.Board;

/// <summary>One target of a mission: an object id and how many to collect.</summary>
public sealed class ObjectsSetData
{
    public int id;
    public int count;

    /// <summary>
    /// Raised after the new count is stored, and passes that count.
    /// </summary>
    public event Action<int>? ChangeEvent;

    public ObjectsSetData() { }
    /// <summary>
    /// A negative count becomes 0, the same floor as in SetCount.
    /// </summary>
    public ObjectsSetData(int id, int count) { this.id = id; this.count = Math.Max(0, count); }

    [JsonIgnore] public int ID => id;
    [JsonIgnore] public int Count => count;

    public void IncCount() => SetCount(count + 1);
    public void DecCount() => SetCount(count - 1);

    public void SetCount(int n)
    {
        // The floor comes before the comparison: from 1, SetCount(-2) stores 0 and raises the
        // event; a second call finds 0 and stays silent.
        n = Math.Max(0, n);
        if (n == count) return;
        count = n;
        ChangeEvent?.Invoke(count);
    }

    public string? GetImage(GameObjectsSet goSet) => goSet.GetMainObject(id)?.ObjectImageName;
}

public sealed class ObjectSetCollection
{
    /// <summary>
    /// May be null; reads then see an empty collection, and the first add creates the list.
    /// </summary>
    public List<ObjectsSetData>? list = new();

    [JsonIgnore] public int Count => list?.Count ?? 0;
    [JsonIgnore] public IReadOnlyList<ObjectsSetData> ObjectsList => (IReadOnlyList<ObjectsSetData>?)list ?? Array.Empty<ObjectsSetData>();

    private ObjectsSetData? Find(int id) => list?.Find(e => e.id == id);

    /// <summary>
    /// Adds to an entry that exists, so 2 plus 3 gives 5, or appends a new one; an id keeps a
    /// single entry this way.
    /// </summary>
    public void AddById(int id, int n)
    {
        var e = Find(id);
        if (e != null) e.SetCount(e.count + n);
        else (list ??= new()).Add(new ObjectsSetData(id, n));
    }

    /// <summary>
    /// The entry stays in the list at 0 when its count runs out; an unknown id is ignored.
    /// </summary>
    public void RemoveById(int id, int n) => Find(id)?.SetCount(Find(id)!.count - n);

    public void SetCountById(int id, int n)
    {
        var e = Find(id);
        if (e != null) e.SetCount(n);
        else (list ??= new()).Add(new ObjectsSetData(id, n));
    }

    /// <summary>
    /// Gives 0 both for an unknown id and for an entry at 0.
    /// </summary>
    public int CountByID(int id) => Find(id)?.count ?? 0;
    public bool ContainObjectID(int id) => CountByID(id) > 0;
    /// <summary>
    /// Takes the entry itself out of the list, unlike RemoveById, and raises no event.
    /// </summary>
    public void CleanById(int id) => list?.RemoveAll(e => e.id == id);
}

/// <summary>The goal and limits of a level.</summary>
public sealed class MissionConstruct
{
    /// <summary>
    /// The starting value of timeConstrain, so a new mission is a TimeLevel until its time is set
    /// to 0.
    /// </summary>
    public const int AuthoringTime = 10000;

    public string description = "Mission";
    public int timeConstrain = AuthoringTime;
    public bool loopTopRow = true;
    public int bubblesCount = 6;
    public bool raiseAnchor;
    public ObjectSetCollection? targets = new();
    public int movesConstrain;

    public event Action? ChangeMovesCountEvent;
    public event Action? ChangeTimeEvent;
    public event Action? ChangeDescriptionEvent;
    public event Action? ChangeLoopTopRowEvent;
    public event Action? ChangeRaiseAnchorEvent;
    public event Action? SaveEvent;
    public event Action? ChangeObjectTargetsEvent;
    public event Action? ChangeTopRowBubblesCountEvent;

    [JsonIgnore] public string Description => description ?? "";
    [JsonIgnore] public int TimeConstrain => timeConstrain;
    [JsonIgnore] public bool LoopTopRow => loopTopRow;
    [JsonIgnore] public int BubblesCount => bubblesCount;
    [JsonIgnore] public bool RaiseAnchor => raiseAnchor;
    /// <summary>
    /// Creates the collection when it is missing, so even a read may fill the field.
    /// </summary>
    [JsonIgnore] public ObjectSetCollection Targets => targets ??= new ObjectSetCollection();
    [JsonIgnore] public int MovesConstrain => movesConstrain;

    public LevelType GetLevelType()
    {
        // The order is the priority: any time limit wins, then the anchor, then targets.
        // Targets.Count is the number of entries, so an entry with count 0 still makes a
        // FishLevel.
        if (timeConstrain >= 1) return LevelType.TimeLevel;
        if (raiseAnchor) return LevelType.AnchorLevel;
        if (Targets.Count >= 1) return LevelType.FishLevel;
        return LevelType.LoopTopRowLevel;
    }

    /// <summary>
    /// Callers pass a value already brought into range. An unchanged value raises nothing, which
    /// avoids needless saves.
    /// </summary>
    private void Changed(ref int field, int value, Action? evt)
    {
        if (field == value) return;
        field = value;
        evt?.Invoke();
        SaveEvent?.Invoke();
    }

    /// <summary>
    /// Never drops below 0: 3 moves and -5 give 0.
    /// </summary>
    public void AddMoves(int n) => Changed(ref movesConstrain, Math.Max(0, movesConstrain + n), ChangeMovesCountEvent);
    public void SetMovesCount(int n) => Changed(ref movesConstrain, Math.Max(0, n), ChangeMovesCountEvent);
    public void AddTime(int n) => Changed(ref timeConstrain, Math.Max(0, timeConstrain + n), ChangeTimeEvent);
    public void SetTime(int n) => Changed(ref timeConstrain, Math.Max(0, n), ChangeTimeEvent);
    public void AddTopRowCount(int n) => Changed(ref bubblesCount, Math.Max(0, bubblesCount + n), ChangeTopRowBubblesCountEvent);
    /// <summary>
    /// At least one bubble: -3, 0 and 1 all give 1, while 2 and above are kept.
    /// </summary>
    public void SetBubblesCount(int n) => Changed(ref bubblesCount, n < 2 ? 1 : n, ChangeTopRowBubblesCountEvent);

    public void SetLoopTopRow(bool v)
    {
        if (loopTopRow == v) return;
        loopTopRow = v;
        ChangeLoopTopRowEvent?.Invoke();
        SaveEvent?.Invoke();
    }

    public void SetRaiseAnchor(bool v)
    {
        if (raiseAnchor == v) return;
        raiseAnchor = v;
        ChangeRaiseAnchorEvent?.Invoke();
        SaveEvent?.Invoke();
    }

    public void SetDescription(string? text)
    {
        // Null is stored as an empty text, so clearing twice raises the events once.
        text ??= "";
        if (description == text) return;
        description = text;
        ChangeDescriptionEvent?.Invoke();
        SaveEvent?.Invoke();
    }

    private void TargetChanged(Action<ObjectSetCollection> change)
    {
        // Entries are edited in place, so ids and counts are copied out first; comparing the list
        // with itself would show no change. Removing from an unknown id thus raises nothing.
        var before = Targets.ObjectsList.Select(e => (e.id, e.count)).ToList();
        change(Targets);
        if (before.SequenceEqual(Targets.ObjectsList.Select(e => (e.id, e.count)))) return;
        ChangeObjectTargetsEvent?.Invoke();
        SaveEvent?.Invoke();
    }

    public void AddTarget(int id) => TargetChanged(t => t.AddById(id, 1));
    public void AddTarget(int id, int n) => TargetChanged(t => t.AddById(id, n));
    public void RemoveTarget(int id, int n) => TargetChanged(t => t.RemoveById(id, n));
    /// <summary>
    /// For an id not yet listed, even a count of 0 adds an entry and so counts as a change.
    /// </summary>
    public void SetTargetCount(int id, int n) => TargetChanged(t => t.SetCountById(id, n));
}

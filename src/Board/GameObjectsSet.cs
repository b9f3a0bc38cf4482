using System.Text.Json.Serialization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Board;

/// <summary>The grid-cell template: its circle radius (the cell radius R) and its sprite.</summary>
public sealed class GridCellTemplate
{
    public float radius = 0.32f;
    public string sprite = "grid_cell";
}

/// <summary>The catalogue does not hold what the game relies on at a fixed id.</summary>
public sealed class CatalogueException(string message) : Exception(message);

/// <summary>
/// The object catalogue: every placeable object with its template, the backgrounds, the aim selector
/// sprites and the burst effects. Ids: main objects 10 + position, overlays 100000 + position,
/// boosters 300000 + position.
/// </summary>
public sealed class GameObjectsSet : BaseScriptable
{
    public const string ResourcePath = "GameObjectSets/GameObjectSet";
    public const int MainBase = 10;
    public const int OverlayBase = 100000;
    public const int BoosterBase = 300000;

    public List<string>? backGrounds;
    public string? selector;
    public string? bubbleEqual;
    public GridCellTemplate? gridCellPrefab;
    public List<MainObject?>? mainObjects;
    public List<OverlayObject?>? overlayObjects;
    public List<BoosterEntry?>? boosterObjects;
    public List<int>? lstTypeIsBlockers;
    public List<string?>? EffectBubbleObjects;

    [JsonIgnore] public bool enumerated;
    [JsonIgnore] private bool _checked;

    /// <summary>The catalogue of the running host, by resource path (the static lookups use it).</summary>
    [JsonIgnore]
    public static GameObjectsSet? asset
    {
        get
        {
            var res = BoardServices.Resources();
            return res == null ? null : TryLoad(res);
        }
    }

    /// <summary>As <see cref="Load"/>, but a missing or wrong catalogue is logged and gives null.</summary>
    public static GameObjectsSet? TryLoad(ResourceLoader res, string path = ResourcePath)
    {
        try { return Load(res, path); }
        catch (CatalogueException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Loads (cached by the resource loader) and checks the fixed ids once; throws
    /// <see cref="CatalogueException"/> when the file cannot be read or the ids are wrong.
    /// </summary>
    public static GameObjectsSet Load(ResourceLoader res, string path = ResourcePath)
    {
        GameObjectsSet set;
        try { set = res.Load<GameObjectsSet>(path); }
        catch (ResourceException e) { throw new CatalogueException(e.Message); }
        if (!set._checked)
        {
            set.name = path;
            set.Mend(path);
            set.Enumerate();
            var errors = CatalogueCheck.Check(set);
            if (errors.Count > 0)
            {
                res.Forget(path);
                throw new CatalogueException($"object catalogue {path} is wrong: " + string.Join("; ", errors));
            }
            set._checked = true;
        }
        return set;
    }

    [JsonIgnore] public float CellRadius => gridCellPrefab?.radius ?? DefaultCellRadius;

    // The cell radius the board can draw: 11 cells across must stay readable and fit the window.
    public const float DefaultCellRadius = 0.32f, MinCellRadius = 0.1f, MaxCellRadius = 0.5f;

    /// <summary>Mends what would break the board: a cell radius it cannot draw, missing picture lists.</summary>
    private void Mend(string file)
    {
        if (gridCellPrefab != null)
            gridCellPrefab.radius = DataRecords.InRange(gridCellPrefab.radius, MinCellRadius, MaxCellRadius, DefaultCellRadius, file, "gridCellPrefab", "radius");
        if (mainObjects == null) return;
        for (int i = 0; i < mainObjects.Count; i++)
        {
            if (mainObjects[i] is not { } m) continue;
            string record = $"mainObjects[{i}] (id {MainBase + i})";
            if (m.protectionStateImages is null)
            {
                Log.Warning($"data file {file}: {record}: protectionStateImages is null; taken as empty");
                m.protectionStateImages = [];
            }
            if (m.arrEffBurstsQMark is null)
            {
                Log.Warning($"data file {file}: {record}: arrEffBurstsQMark is null; taken as empty");
                m.arrEffBurstsQMark = [];
            }
        }
    }

    public void Enumerate()
    {
        if (mainObjects != null)
            for (int i = 0; i < mainObjects.Count; i++) mainObjects[i]?.Enumerate(MainBase + i);
        if (overlayObjects != null)
            for (int i = 0; i < overlayObjects.Count; i++) overlayObjects[i]?.Enumerate(OverlayBase + i);
        if (boosterObjects != null)
            for (int i = 0; i < boosterObjects.Count; i++)
                if (boosterObjects[i] is { } b) b.id = BoosterBase + i;
    }

    [JsonIgnore] public IReadOnlyList<MainObject> MainObjects { get { Enumerate(); return NonNull(mainObjects).Where(m => !m.reserved).ToList(); } }
    [JsonIgnore] public IReadOnlyList<OverlayObject> OverlayObjects { get { Enumerate(); return NonNull(overlayObjects); } }
    [JsonIgnore] public IReadOnlyList<BoosterEntry> BoosterEntries { get { Enumerate(); return NonNull(boosterObjects); } }

    private static IReadOnlyList<T> NonNull<T>(List<T?>? list) where T : class =>
        list == null ? Array.Empty<T>() : list.Where(t => t != null).Select(t => t!).ToList();

    // Positions are the ids, so the lookups index straight in; the ids are checked to agree.
    private static T? At<T>(List<T?>? list, int index, Func<T, int> idOf, int id) where T : class =>
        list != null && index >= 0 && index < list.Count && list[index] is { } t && idOf(t) == id ? t : null;

    public MainObject? GetMainObject(int id) => At(mainObjects, id - MainBase, m => m.id, id) is { reserved: false } m ? m : null;

    public OverlayObject? GetOverlayObject(int id) => At(overlayObjects, id - OverlayBase, o => o.id, id) is { reserved: false } o ? o : null;

    /// <summary>A main template, else an overlay template; boosters are not searched.</summary>
    public GridObject? GetObject(int id) => (GridObject?)GetMainObject(id) ?? GetOverlayObject(id);

    public bool ContainMatchID(int id) => GetMainObject(id) != null;
    public bool ContainOverlayID(int id) => GetOverlayObject(id) != null;
    public bool ContainBoosterID(int id) => At(boosterObjects, id - BoosterBase, b => b.id, id) != null;
    public bool ContainID(int id) => ContainMatchID(id) || ContainOverlayID(id);

    /// <summary>The first main template of a kind.</summary>
    public MainObject? GetMainByType(BubbleBlockerType type) =>
        mainObjects?.FirstOrDefault(m => m != null && m.BlockerType == type);

    public string? GetBackGround(int index) =>
        backGrounds == null || backGrounds.Count == 0 ? null : backGrounds[((index % backGrounds.Count) + backGrounds.Count) % backGrounds.Count];

    [JsonIgnore] public int BackGroundsCount => backGrounds?.Count ?? 0;

    // ---- static lookups on the catalogue by resource path ----

    public static MainObject? GetMainObjectById(int id) => asset?.GetMainObject(id);

    public static MainObject? GetMOByType(BubbleBlockerType type) => asset?.GetMainByType(type);

    public static bool IsBlocker(int id) => asset?.lstTypeIsBlockers?.Contains(id) ?? false;

    /// <summary>The burst effect of main object id (entry id - 10), or none.</summary>
    public static string? GetEffectByBubble(int id) => asset?.EffectOf(id);

    public string? EffectOf(int id)
    {
        int i = id - MainBase;
        return EffectBubbleObjects != null && i >= 0 && i < EffectBubbleObjects.Count ? EffectBubbleObjects[i] : null;
    }
}

/// <summary>The load-time check of the ids whose meaning the game fixes.</summary>
public static class CatalogueCheck
{
    private static readonly (int from, int to, BubbleBlockerType kind, string what)[] Fixed =
    {
        (CatalogueIds.FirstColour, CatalogueIds.LastColour, BubbleBlockerType.None, "a colour bubble"),
        (CatalogueIds.Ice, CatalogueIds.Ice, BubbleBlockerType.Ice, "the colourless (ice) bubble"),
        (CatalogueIds.Cloud, CatalogueIds.Cloud, BubbleBlockerType.Cloud, "the cloud"),
        (CatalogueIds.BlackHole, CatalogueIds.BlackHole, BubbleBlockerType.BlackHole, "the black hole"),
        (CatalogueIds.FirstGhost, CatalogueIds.LastGhost, BubbleBlockerType.Ghost, "a ghost bubble"),
        (CatalogueIds.Wood, CatalogueIds.Wood, BubbleBlockerType.Wood, "the wood ball"),
        (CatalogueIds.BlackHole2, CatalogueIds.BlackHole2, BubbleBlockerType.BlackHole2, "the second black hole"),
        (CatalogueIds.FirstMinus, CatalogueIds.LastMinus, BubbleBlockerType.Minus, "a minus bubble"),
        (CatalogueIds.FirstPlus, CatalogueIds.LastPlus, BubbleBlockerType.Plus, "a plus bubble"),
        (CatalogueIds.FirstDuoPicture, CatalogueIds.LastDuoPicture, BubbleBlockerType.None, "a duo picture"),
    };

    private static readonly FooterBoosterType[] BoosterOrder =
        { FooterBoosterType.BOOMB, FooterBoosterType.MULTI, FooterBoosterType.ROW, FooterBoosterType.LAZE };

    /// <summary>The footer kind of a booster by its catalogue id (the catalogue must list them in this order).</summary>
    public static FooterBoosterType FooterTypeOf(int boosterId)
    {
        int i = boosterId - GameObjectsSet.BoosterBase;
        return i >= 0 && i < BoosterOrder.Length ? BoosterOrder[i] : FooterBoosterType.NONE;
    }

    public static List<string> Check(GameObjectsSet set)
    {
        var errors = new List<string>();
        foreach (var (from, to, kind, what) in Fixed)
            for (int id = from; id <= to; id++)
            {
                var m = set.GetMainObject(id);
                if (m == null) errors.Add($"id {id} must be {what} but is missing");
                else if (m.BlockerType != kind) errors.Add($"id {id} must be {what} (kind {kind}) but is of kind {m.BlockerType}");
            }

        for (int id = CatalogueIds.FirstColour; id <= CatalogueIds.LastColour; id++)
            if (set.GetMainObject(id) is { } c && (!c.canUseAsShootBubbles || !c.IsMatchedById))
                errors.Add($"id {id} must be a colour that can be shot and matched");

        var unpoppable = set.GetMainObject(CatalogueIds.Unpoppable);
        if (unpoppable == null) errors.Add($"id {CatalogueIds.Unpoppable} must be the object no pop removes but is missing");
        else if (unpoppable.IsMatchedById) errors.Add($"id {CatalogueIds.Unpoppable} must be the object no pop removes but it can be matched");

        if (set.GetMainObject(CatalogueIds.Wood) is { } wood && !wood.isDestroyable)
            errors.Add($"id {CatalogueIds.Wood} must be the wood ball but it has no protection");

        foreach (var kind in new[] { BubbleBlockerType.Stone, BubbleBlockerType.QuestionMark, BubbleBlockerType.Paint })
        {
            var m = set.GetMainByType(kind);
            if (m == null) errors.Add($"no object of kind {kind}");
            else if (m.id < CatalogueIds.QuestionMark) errors.Add($"id {m.id} is the first object of kind {kind} but must be {CatalogueIds.QuestionMark} or more");
        }

        var boosters = set.boosterObjects;
        if (boosters == null || boosters.Count < BoosterOrder.Length)
            errors.Add($"the catalogue must list {BoosterOrder.Length} boosters");
        else
            for (int i = 0; i < BoosterOrder.Length; i++)
                if (boosters[i]?.footerType != BoosterOrder[i])
                    errors.Add($"id {GameObjectsSet.BoosterBase + i} must be the {BoosterOrder[i]} booster");

        for (int id = CatalogueIds.FirstColour; id <= CatalogueIds.Ice; id++)
            if (string.IsNullOrEmpty(set.EffectOf(id)))
                errors.Add($"id {id} has no burst effect");
        return errors;
    }
}

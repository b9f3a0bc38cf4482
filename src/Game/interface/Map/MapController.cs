using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;

namespace Tessaril.Game.Interface;

/// <summary>
/// The home screen's controller of the map scene. As the level map's data source it hands the scroll list
/// one page view per map page (the top page first), scrolls to the page of the top passed level and
/// reports when the player starts and stops moving the map.
/// </summary>
public partial class MapController : Component, IScrollListSource, IEventsMap, IMonetisationMap
{
    public const float PageSize = MapArt.PageHeight;
    public const string PageIdentifier = "ItemMap";

    /// <summary>The map scene's controller, while it lives.</summary>
    public static MapController? Instance => EventsMap.Map is MapController m && LiveObject.IsLive(m) ? m : null;

    public ScrollList? scroller;
    public NodeTemplate? itemMapPrefab;
    public List<DataMap> _data = new();
    public int maxPage;
    public bool isScrolling;
    public bool IsLevelHard;
    public int gameSceneOffset = 2;
    public int indexJump;
    private long _scrollBeganFrame = -1;

    /// <summary>The avatar marker, given the next level's button whenever a page shows it.</summary>
    public RotateAvatar? avatarMarker;

    /// <summary>Raised with true when the map starts moving and with false when it has come to rest.</summary>
    public static event Action<bool>? OnScrollingLevel { add => S.OnScrollingLevel += value; remove => S.OnScrollingLevel -= value; }

    /// <summary>The level data of <see cref="DadorudIdavud.CurrentLevel"/>.</summary>
    public LevelConstructSet? LCSet => GCSet?.GetLevelConstructSet(DadorudIdavud.CurrentLevel);

    public GameConstructSet? GCSet => GameConstructSet.Instance;
    public GameObjectsSet? GOSet => GCSet?.GOSet;
    public DadorudIdavud? MPlayer => DadorudIdavud.Instance;
    public BubblesGuiController? MGui => BubblesGuiController.Instance;
    public SoundMaster? MSound => SoundMaster.Instance;
    public GameBoard? MBoard => GameBoard.Instance;

    /// <summary>The levels the map holds: the profile's level limit, or fewer when the level list is shorter.</summary>
    public static int LevelLimit
    {
        get
        {
            int limit = DadorudIdavud.Instance?.levelLimit ?? 2700;
            int count = GameConstructSet.Instance?.LevelCount ?? 0;
            return Math.Max(0, Math.Min(limit, count));
        }
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        EventsMap.Map = this;
        GameBoard.gMode = GameMode.Play;
        scrollMainUI?.Setup();
    }

    protected override void OnDestroy()
    {
        if (EventsMap.Map != this) return;
        EventsMap.Map = null;
        if (scroller != null)
        {
            scroller.ScrollingBegan -= OnListScrollingBegan;
            scroller.MovingChanged -= OnListMovingChanged;
        }
        OnDestroyHome();
    }

    // ---- the scroll list's data source ----

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => PageSize;

    public ScrollListCell GetCellView(ScrollList list, int dataIndex)
    {
        var template = itemMapPrefab ?? MapTemplates.Page;
        var item = (ItemMap)list.GetCellView(PageIdentifier, parent => template.Instantiate(parent).GetComponent<ItemMap>()!);
        int page = _data[dataIndex].indexMap;
        item.Node.Name = "ItemMap" + page;
        item.SetData(page, GameConstructSet.Instance);
        return item;
    }

    // ---- the map ----

    /// <summary>Makes the controller the map list's source and fills the map, scrolled to the top passed level.</summary>
    public void InitMap()
    {
        scrollMainUI?.Setup();
        if (scroller == null) return;
        scroller.Source = this;
        scroller.ScrollingBegan -= OnListScrollingBegan;
        scroller.ScrollingBegan += OnListScrollingBegan;
        scroller.MovingChanged -= OnListMovingChanged;
        scroller.MovingChanged += OnListMovingChanged;
        LoadDataMap();
        scroller.ScrollPosition = scroller.ScrollSize;
        MoveToTopLevel();
    }

    /// <summary>One record per page, the top page first; the list shows them afresh.</summary>
    public void LoadDataMap()
    {
        _data = new List<DataMap>();
        int limit = LevelLimit;
        maxPage = limit <= 0 ? 0 : (limit + MapArt.LevelsPerPage - 1) / MapArt.LevelsPerPage;
        for (int i = 0; i < maxPage; i++) _data.Add(new DataMap { indexMap = maxPage - i });
        scroller?.ReloadData();
    }

    /// <summary>The scroll position that shows the top passed level: its page's bottom edge, raised by 100 units a pair of levels and 910 more.</summary>
    public float TopLevelPosition()
    {
        int limit = LevelLimit;
        int p = Math.Clamp(DadorudIdavud.Instance?.TopPassedLevel ?? -1, -1, Math.Max(-1, limit - 1));
        int k = p / MapArt.LevelsPerPage;
        int r = (p - MapArt.LevelsPerPage * k + 1) / 2;
        return (maxPage - k) * PageSize - 100f * r - 910f;
    }

    public void MoveToTopLevel()
    {
        if (scroller != null) scroller.ScrollPosition = TopLevelPosition();
    }

    public void OnBeginScroll()
    {
        if (isScrolling) return;
        isScrolling = true;
        _scrollBeganFrame = Host.FrameCount;
        RaiseScrollingLevel(true);
    }

    public void OnControlScrollerMove(bool isMoving) => RaiseScrollingLevel(isMoving);

    public void OnJumpIndex()
    {
        if (scroller != null) scroller.ScrollPosition = indexJump * PageSize + 370f;
    }

    public void ShowPopupPlayGameLv() => MGui?.ShowPlayGameLv();

    /// <summary>A page showed a level button: the marker follows the next level's button, and leaves one that no longer is.</summary>
    internal void OnLevelButtonShown(LevelButton button)
    {
        if (avatarMarker == null) return;
        if (button.isActived) avatarMarker.activeButton = button;
        else if (avatarMarker.activeButton == button) avatarMarker.activeButton = null;
    }

    private void OnListScrollingBegan(ScrollList list) => OnBeginScroll();

    private void OnListMovingChanged(ScrollList list, bool moving)
    {
        if (moving) OnBeginScroll();
    }

    /// <summary>The map came to rest: below 10 units a second.</summary>
    private void CheckScrollEnd()
    {
        // The list has not measured its speed yet in the frame the map began to move.
        if (!isScrolling || scroller == null || Host.FrameCount == _scrollBeganFrame) return;
        float v = scroller.Velocity;
        if (v > -10f && v < 10f)
        {
            isScrolling = false;
            RaiseScrollingLevel(false);
        }
    }

    private static void RaiseScrollingLevel(bool moving)
    {
        var h = S.OnScrollingLevel;
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action<bool>)d)(moving); }
            catch (Exception e) { Log.Exception(e, "map scrolling report"); }
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public bool isShowAllInOne = true;
        public bool isShowABigStep = true;
        public Action<bool>? OnScrollingLevel;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

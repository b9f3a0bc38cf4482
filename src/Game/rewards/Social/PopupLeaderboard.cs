using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The leaderboard page of the home screen (page 1): the global and the country board, each fetched at most
/// once per run and kept in the profile, with the player's own row above the list. A player without a name
/// enters one first. While it loads, the home screen takes no input.
/// </summary>
public class PopupLeaderboard : Component, IScrollListSource
{
    public const int TabGlobal = 0, TabLocal = 1;
    public const float CellSize = 101.71f;
    public const string Calculating = PopupProfile.Calculating;
    public const string CellId = "ItemLeadboardView";

    /// <summary>Seconds the page waits before it shows a board.</summary>
    public const float ShowDelay = 1f;

    public int Type;
    public Text? txtName, txtRank, txtLevel;
    public Image? imgAvt;
    public Image? imgBtnGlobal, imgBtnLocal;

    /// <summary>Entry 0 the country tab selected, entry 1 the global tab selected, entry 2 a tab not selected.</summary>
    public string[] arrSprBtnTab = [];
    public Node? objLoading, objNoInternet;
    public ScrollList? scroller;
    public NodeTemplate? itemLbPrefab;
    public RectTransform? rectScroll;
    public DataLeaderboardSV? dataPull;
    public List<DataItemLeaderboard> _data = new();
    public int tabSelected = -1;

    /// <summary>Degrees a second the loading ring turns.</summary>
    public float loadingTurnSpeed = 360f;

    private readonly bool[] _pending = new bool[2];
    private AvatarChangeListener? _avatarChanges;

    public static PopupLeaderboard? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    /// <summary>The device reaches the user API: here, an address for it is set.</summary>
    public static bool IsInternetReachable => HostServices.Settings.userApiUrl.Length > 0;

    private static DadorudIdavud? Profile => DadorudIdavud.Instance;

    protected override void Awake() => S._instance = this;

    protected override void Start()
    {
        if (scroller != null)
        {
            scroller.Source = this;
            rectScroll ??= scroller.Node.GetComponent<RectTransform>();
        }
    }

    protected override void OnEnable()
    {
        _avatarChanges ??= new AvatarChangeListener(OnShowAvatar);
        _avatarChanges.Attach();
    }

    protected override void OnDisable() => _avatarChanges?.Detach();

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    protected override void Update()
    {
        if (objLoading is { IsAlive: true } spin && spin.ActiveSelf)
            spin.LocalRotation = (spin.LocalRotation - loadingTurnSpeed * Host.Time.UnscaledDeltaTime) % 360f;
    }

    // ---- tabs ----

    public void OnTabSelect(int index)
    {
        if (index == tabSelected)
        {
            SetHomeInput(true);
            return;
        }
        Type = tabSelected = index;
        SetHomeInput(false);
        Initlize();
        if (imgBtnGlobal != null) imgBtnGlobal.spriteName = TabSprite(index == TabGlobal ? 1 : 2);
        if (imgBtnLocal != null) imgBtnLocal.spriteName = TabSprite(index == TabLocal ? 0 : 2);
    }

    private string? TabSprite(int entry) => entry < arrSprBtnTab.Length ? arrSprBtnTab[entry] : null;

    public void Initlize()
    {
        objLoading?.SetActive(true);
        objNoInternet?.SetActive(false);
        if (!VariableSystem.IsShowBanner)
        {
            if (rectScroll != null)
            {
                rectScroll.offsetMax = new Vector2(rectScroll.offsetMax.X, BannerFreeBottom);
                rectScroll.offsetMin = new Vector2(rectScroll.offsetMin.X, BannerFreeTop);
            }
        }
        else _ = ShowAds.Instance;
        OnCheckInputName(() =>
        {
            if (!IsAlive) return;
            OnShowProfile();
            OnInitLeaderboard();
        });
    }

    /// <summary>Without a banner the list reaches this far below its lower anchor, and starts this far below its upper one.</summary>
    public const float BannerFreeBottom = 105f, BannerFreeTop = 2.8f;

    /// <summary>Runs next, after the name entry when the player has no name yet (the entry then has no Close).</summary>
    public void OnCheckInputName(Action next)
    {
        var p = Profile;
        if (p != null && string.IsNullOrEmpty(p.UserName) && BubblesGuiController.Instance is { } gui)
        {
            gui.ShowPopupEnterName(next);
            PopupEnterName.Instance?.OnActiveBtnClose(false);
            return;
        }
        next();
    }

    // ---- the player's own row ----

    public void OnShowProfile()
    {
        var p = Profile;
        PopupProfile.SetText(txtName, p?.UserName ?? "");
        PopupProfile.SetText(txtLevel, PopupProfile.Num((p?.TopPassedLevel ?? -1) + 1));
        SetRankView(IsInternetReachable ? Calculating : PopupProfile.NeedsConnection);
        OnShowAvatar();
    }

    public void OnShowAvatar() => AvatarData.Show(imgAvt, Profile?.IdAvatar ?? 0);

    public void SetRankView(string text) => PopupProfile.SetText(txtRank, text);

    public void OnCalculatorRankOutTop() =>
        SetRankView(LeaderboardRules.TopPercentText((Profile?.TopPassedLevel ?? -1) + 1));

    public void _OnClickChangeAvatar()
    {
        Profile?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupAvatar();
    }

    // ---- loading ----

    private static DataLeaderboardSV? Stored(int tab)
    {
        var p = Profile;
        return p == null ? null : tab == TabLocal ? p.DataLbLocalPulled : p.DataPulled;
    }

    private static void Store(int tab, DataLeaderboardSV board)
    {
        var p = Profile;
        if (p == null) return;
        if (tab == TabLocal) p.DataLbLocalPulled = board;
        else p.DataPulled = board;
    }

    public void OnInitLeaderboard()
    {
        int tab = tabSelected;
        _data.Clear();
        scroller?.ReloadData();
        if (!IsInternetReachable)
        {
            objLoading?.SetActive(false);
            objNoInternet?.SetActive(true);
            if (!DadorudIdavud.isShowNoInternet)
            {
                DadorudIdavud.isShowNoInternet = true;
                BubblesGuiController.Instance?.ShowPopupNoInternet();
            }
            SetHomeInput(true);
            return;
        }
        if (Stored(tab) is { data.Count: > 0 })
        {
            StartCoroutine(OnShowLeaderboard(tab));
            return;
        }
        // A board asked for already is shown when its reply comes.
        if (_pending[tab]) return;
        _pending[tab] = true;
        WHS.GetLeaderboardGlobal(this, tab == TabGlobal, r => OnCbSuccess(r, tab), r => OnCbFailed(r, tab));
    }

    /// <summary>A reply for a tab: stored in that tab's slot, shown only while that tab is still selected.</summary>
    public void OnCbSuccess(HttpOperation request, int tab)
    {
        if (!IsAlive) return;
        _pending[tab] = false;
        string text = request.Text ?? "";
        if (text.Contains("Rank", StringComparison.Ordinal))
        {
            dataPull = OnlineJson.TryRead<DataLeaderboardSV>(text, out string? error);
            if (dataPull is { data.Count: > 0 })
            {
                Store(tab, dataPull);
                if (tab == tabSelected) StartCoroutine(OnShowLeaderboard(tab));
                return;
            }
            Log.Warning($"leaderboard reply is not a board: {Log.Head(error ?? "no entries")}");
        }
        else Log.Warning("leaderboard reply holds no \"Rank\"");
        OnCbFailed(request, tab);
    }

    public void OnCbFailed(HttpOperation request, int tab)
    {
        if (!IsAlive) return;
        _pending[tab] = false;
        if (tab != tabSelected) return;
        objLoading?.SetActive(false);
        objNoInternet?.SetActive(true);
        SetRankView(PopupProfile.NeedsConnection);
        SetHomeInput(true);
    }

    /// <summary>After the wait, the tab's board with the player placed on it, if that tab is still selected.</summary>
    public IEnumerator OnShowLeaderboard(int tab)
    {
        yield return new WaitForSeconds(ShowDelay);
        if (tab != tabSelected || Stored(tab) is not { } board) yield break;
        objLoading?.SetActive(false);
        var list = board.data.Where(e => e != null).ToList();
        var p = Profile;
        var own = new UserLeaderboardInfo
        {
            Id = p?.GUID ?? "",
            Level = (p?.TopPassedLevel ?? -1) + 1,
            Name = p?.UserName ?? "",
            Star = p?.AllStars ?? 0,
            Avatar = p?.IdAvatar ?? 0,
        };
        string? rank = LeaderboardRules.PlacePlayer(list, own);
        if (rank != null) SetRankView(rank);
        else OnCalculatorRankOutTop();
        _data = LeaderboardRules.Rows(list);
        if (p != null)
        {
            if (tab == TabLocal) p.StrTopLocal = txtRank?.text ?? "";
            else p.StrTopGlobal = txtRank?.text ?? "";
        }
        SetHomeInput(true);
        scroller?.ReloadData();
    }

    /// <summary>The home input switch of the map scene (absent elsewhere).</summary>
    private static void SetHomeInput(bool on)
    {
        var home = RewardsViews.Map?.CanvasGroupHome;
        if (home != null && home.IsAlive) home.blocksRaycasts = on;
    }

    // ---- the list ----

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => CellSize;

    public ScrollListCell GetCellView(ScrollList list, int dataIndex)
    {
        var view = (ItemLeadboardView)list.GetCellView(CellId, parent => MakeRow(parent));
        view.SetData(dataIndex, _data[dataIndex]);
        return view;
    }

    private ItemLeadboardView MakeRow(Node parent)
    {
        var node = (itemLbPrefab ?? LeaderboardTemplates.Row).Instantiate(parent);
        return node.GetComponent<ItemLeadboardView>() ?? node.AddComponent<ItemLeadboardView>();
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupLeaderboard? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>One row of the leaderboard: cup or number, avatar, name and level.</summary>
public class ItemLeadboardView : ScrollListCell
{
    public Text? txtName, txtLevel, txtRank;
    public Image? imgAvt, imgCup;

    /// <summary>The cups of rows 1 and 2.</summary>
    public string[] arrSprCup = [];

    /// <summary>The row's position, from 1.</summary>
    public int indexLB;

    public void SetData(int index, DataItemLeaderboard row)
    {
        indexLB = index + 1;
        PopupProfile.SetText(txtName, row.Name ?? "");
        PopupProfile.SetText(txtLevel, PopupProfile.Num(row.Level));
        bool cup = indexLB <= 2;
        PopupProfile.SetText(txtRank, cup ? "" : PopupProfile.Num(indexLB));
        if (imgCup != null)
        {
            imgCup.Node.SetActive(cup);
            if (cup && indexLB - 1 < arrSprCup.Length) imgCup.spriteName = arrSprCup[indexLB - 1];
        }
        AvatarData.Show(imgAvt, row.IdAvatar);
    }
}

/// <summary>The leaderboard component of the page; its start does nothing.</summary>
public class LeaderboardPU : Component
{
}

using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Play;

// The level start: the board, the shooter and the win rules, the mission card, then the start
// sequence with its offers, the anchor and the countdown.
public partial class GameBoard
{
    /// <summary>The level set being played (set by the scene when the level can be played).</summary>
    public LevelConstructSet? LcSet { get; private set; }
    public GameObjectsSet? GoSet => grid?.goSet ?? _goSet;

    private GameObjectsSet? _goSet;

    /// <summary>The window of a level that cannot be played.</summary>
    public LevelRefusedWindow? refusedWindow;

    /// <summary>Seconds from the end of the board's scroll to the add-moves offer, and to the pack offer.</summary>
    public const float AddMovesDelay = 1.7f, PackDelay = 1.8f, OfferSettle = 0.4f;

    /// <summary>The offers of the level's start are due or still opening: the level's lesson waits for them.</summary>
    public bool IsStartOfferDue { get; private set; }

    /// <summary>Play counts of a hard level that offer a pack.</summary>
    private static readonly int[] PackOfferPlays = [1, 3, 5, 10];

    /// <summary>The level to play when the scene starts.</summary>
    public void Prepare(LevelConstructSet lcSet, GameObjectsSet goSet)
    {
        LcSet = lcSet;
        _goSet = goSet;
    }

    protected override void Start()
    {
        if (gMode != GameMode.Play || LcSet == null || _goSet == null) return;
        MPlayer?.CheckNewDay();
        var shooter = bubbleShooter;
        var goSet = _goSet;
        var ads = Nx_Ads.Current;
        if (LiveObject.IsLive(ads) && VariableSystem.IsShowBanner) ads!.ShowBanner();
        IsSkipWinAction = false;
        isEndGame = false;
        bool lineTutorial = ProfileLink.CurrentLevel is 0 or 3;
        if (shooter != null)
        {
            shooter.isShowShootLineTutorial = lineTutorial;
            shooter.CheckTutorial(lineTutorial);
        }
        Log.Info("start play mode");
        CreateGameBoard(true);
        if (gConstructor != null) Node.Destroy(gConstructor);
        var g = grid!;
        shooter?.InitStart(minBubbleScore);
        g.ChangeQuestionMark(goSet, true);
        g.OnSetupBlockerBall();
        int average = g.GetObjectCountWithScore() * (minBubbleScore + maxBubbleScore) / 2;
        BoardServices.DebugLog("AverageScore: " + average.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (MPlayer is { IsAlive: true } player) player.SetAverageScore(average);
        var mission = LcSet.levelMission ?? new MissionConstruct();
        WController = new WinController(mission, this, shooter, null, null, () => headerGui?.RefreshTargets(), timeCounter, movesCounter);
        WController.ShowTimeLeftWarning = ShowTimeLeft;
        shooter?.AddShootHandler(() => WController?.ShootEventHandler(BubblesShooter.IsBooster));
        headerGui?.SetInteractable(true);
        ShowMissionCard(shooter);
        headerGui?.Refresh();
        BonusBallController.instance?.SetLastTimePlay();
        resultShowed = false;
        SetControlActivity(true, true);
        Log.Info($"level {LevelNumber} start");
    }

    /// <summary>The mission card, when the level shows one and the scene has its window; otherwise tap-swap is free at once.</summary>
    private void ShowMissionCard(BubblesShooter? shooter)
    {
        var gui = BubblesGuiController.Instance;
        if (showLevelMission && gui != null && gui.MissionPrefab != null)
        {
            if (shooter != null) shooter.isShowPopupMission = true;
            gui.ShowMission(OnMissionClosed);
        }
        else if (shooter != null) shooter.isShowPopupMission = false;
    }

    /// <summary>After the mission card: the bonus balls, unless an offer or a tutorial shows them later.</summary>
    private void OnMissionClosed()
    {
        if (isShowAddMoves || isShowPack) return;
        if (TutorialGui.IsTutorialPending && ProfileLink.CurrentLevel is not (0 or 3)) return;
        ShowBonusBall();
    }

    private static void ShowBonusBall()
    {
        var popup = PopupBonusBall.instance;
        if (LiveObject.IsLive(popup)) popup!.Show();
    }

    /// <summary>Builds the board; with move it also scrolls it into view and then runs the start sequence.</summary>
    public void CreateGameBoard(bool move)
    {
        var lcSet = LcSet;
        var goSet = _goSet;
        if (lcSet == null || goSet == null) return;
        // A catalogue without backgrounds keeps the scene's own.
        int count = goSet.BackGroundsCount;
        if (count > 0 && backGround != null) BackGround = goSet.GetBackGround(lcSet.BackgroundIndex(count));
        if (gMode == GameMode.Play)
        {
            grid?.DestroyGrid();
            var container = GridContainer ??= new Node("GridContainer", Node);
            grid = new BubbleGrid(lcSet, goSet, container, SortingOrder.Base, GameMode.Play);
            if (grid.GetEmptyRowsCount() <= 0) grid.AddRow();
            if (grid.GetEmptyRowsCount() <= 1) grid.AddRow();
        }
        var shooter = bubbleShooter;
        int level = ProfileLink.CurrentLevel;
        if (MPlayer is { IsAlive: true } p)
        {
            // Moves are worth nothing against the clock: a timed level offers none at its start.
            if (p.TimesLoseAtLevel(level + 1) > 0 && lcSet.levelMission?.TimeConstrain is not (>= 1 and <= 9999))
            {
                isShowAddMoves = true;
                if (shooter != null) shooter.isShowOfferStartGame = true;
            }
            bool allPacks = p.IsBoughtBubbPack && p.IsBoughtSpecialPack && p.IsBoughtEnchantingPack;
            if (GcSet?.IsHasHardLevel(level) == true && PackOfferPlays.Contains(p.TimesPlayAtLevelHard(level + 1)) && !allPacks)
            {
                isShowPack = true;
                if (shooter != null) shooter.isShowOfferStartGame = true;
            }
        }
        if (move && grid != null)
        {
            IsStartOfferDue = isShowAddMoves || isShowPack;
            grid.MoveToVisible(() => StartCoroutine(StartSequence()));
        }
    }

    /// <summary>After the scroll: the offers that are due, then the anchor and the countdown.</summary>
    private System.Collections.IEnumerator StartSequence()
    {
        if (gMode != GameMode.Play)
        {
            IsStartOfferDue = false;
            yield break;
        }
        var shooter = bubbleShooter;
        if (isShowAddMoves)
        {
            yield return new WaitForSeconds(AddMovesDelay);
            BubblesGuiController.Instance?.ShowRewardAddMoves(!isShowPack && !TutorialGui.IsTutorialPending);
            yield return new WaitForSeconds(OfferSettle);
            if (shooter != null) shooter.isShowOfferStartGame = false;
        }
        if (isShowPack)
        {
            yield return new WaitForSeconds(PackDelay);
            OnCheckShowPack();
            yield return new WaitForSeconds(OfferSettle);
            if (shooter != null) shooter.isShowOfferStartGame = false;
        }
        IsStartOfferDue = false;
        var wc = WController;
        if (anchor != null && grid != null)
        {
            if (wc?.GameLevelType == LevelType.AnchorLevel)
            {
                anchor.Node.SetActive(true);
                var bottom = grid.GetBottomRow();
                anchor.InitStart(grid, bottom.Length > 5 ? bottom[5] : bottom[bottom.Length - 1]);
            }
            else anchor.Node.SetActive(false);
        }
        if (wc?.GameLevelType == LevelType.TimeLevel) wc.StartTimer();
    }

    /// <summary>The pack offer: the first of the three hard-level packs not bought yet.</summary>
    public void OnCheckShowPack()
    {
        if (MPlayer is not { IsAlive: true } p) return;
        if (p.IsBoughtBubbPack && p.IsBoughtSpecialPack && p.IsBoughtEnchantingPack) return;
        var pack = !p.IsBoughtBubbPack ? IAP_Product.tsrl_bubbpack
            : !p.IsBoughtSpecialPack ? IAP_Product.tsrl_specialpack
            : IAP_Product.tsrl_enchantpack;
        BubblesGuiController.Instance?.ShowUIPack(!TutorialGui.IsTutorialPending);
        var window = UIPack.instance;
        if (LiveObject.IsLive(window)) window!.OnShow(pack);
    }

    /// <summary>The level being played as the player counts it, from 1.</summary>
    private static string LevelNumber => (ProfileLink.CurrentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void ShowTimeLeft() =>
        BubblesGuiController.Instance?.ShowMessageTimeLeft("Warning!", "30 seconds left", 1f);
}

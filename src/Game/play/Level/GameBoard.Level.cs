using Tessaril.Game.Art;

namespace Vantor;

public partial class GameBoard
{
    /// <summary>The level set being played.</summary>
    public LevelConstructSet? LcSet { get; private set; }
    public GameObjectsSet? GoSet => grid?.goSet;

    /// <summary>The window that shows the result until the level's popups exist.</summary>
    public LevelResultWindow? resultWindow;

    private bool _winShowStarted;

    /// <summary>Builds the level's board, its win rules and the shooter, then lets play begin.</summary>
    public void CreateGameBoard(LevelConstructSet lcSet, GameObjectsSet goSet)
    {
        LcSet = lcSet;
        gState = GameState.Shooting;
        isEndGame = false;
        resultShowed = false;
        _winShowStarted = false;
        grid?.DestroyGrid();
        var container = GridContainer ??= new Node("GridContainer", Node);
        grid = new BubbleGrid(lcSet, goSet, container, SortingOrder.Base, GameMode.Play);
        if (grid.GetEmptyRowsCount() <= 0) grid.AddRow();
        if (grid.GetEmptyRowsCount() <= 1) grid.AddRow();
        grid.MoveToVisible(null);
        var mission = lcSet.levelMission ?? new MissionConstruct();
        var type = mission.GetLevelType();
        if (anchor != null)
        {
            if (type == LevelType.AnchorLevel)
            {
                var bottom = grid.GetBottomRow();
                var start = bottom.Length > 5 ? bottom[5] : bottom[0];
                anchor.InitStart(grid, start);
            }
            else anchor.Node.SetActive(false);
        }
        var shooter = bubbleShooter;
        WController = new WinController(mission, this, shooter, null, null, () => headerGui?.RefreshTargets(), timeCounter, movesCounter);
        WController.ShowTimeLeftWarning = ShowTimeLeft;
        shooter?.InitStart(minBubbleScore);
        // Question marks take a shooter colour, special ids become colours, then the stars scale.
        grid.ChangeQuestionMark(goSet, true);
        grid.OnSetupBlockerBall();
        int average = grid.GetObjectCountWithScore() * (minBubbleScore + maxBubbleScore) / 2;
        BoardServices.DebugLog("AverageScore: " + average);
        if (MPlayer is { IsAlive: true } player) player.SetAverageScore(average);
        if (shooter != null) shooter.AddShootHandler(() => WController?.ShootEventHandler(BubblesShooter.IsBooster));
        if (shooter != null) shooter.isShowPopupMission = false;
        headerGui?.Refresh();
        headerGui?.SetInteractable(true);
        if (type == LevelType.TimeLevel) WController.StartTimer();
        SetControlActivity(true, true);
        Log.Info($"level {LevelNumber} start");
    }

    /// <summary>The level being played as the player counts it, from 1.</summary>
    private static string LevelNumber => (ProfileLink.CurrentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void ShowTimeLeft() =>
        BubblesGuiController.Instance?.ShowMessageTimeLeft("Warning!", "30 seconds left", 1f);

    /// <summary>On an idle frame: shows a loss at once, a win once nothing is falling.</summary>
    public void CheckResultDisplay()
    {
        var wc = WController;
        if (wc == null || resultShowed) return;
        if (wc.GameResult == GameResult.Loose)
        {
            resultShowed = true;
            OnLoseGame();
        }
        else if (wc.GameResult == GameResult.Win && !_winShowStarted && !AnyBubbleFalling())
        {
            resultShowed = true;
            _winShowStarted = true;
            StartCoroutine(WinShow());
        }
    }

    private bool AnyBubbleFalling()
    {
        foreach (var m in Node.Scene?.Root.GetComponentsInChildren<MainObject>() ?? new List<MainObject>())
            if (m.IsFalling) return true;
        return false;
    }

    private System.Collections.IEnumerator WinShow()
    {
        isEndGame = true;
        headerGui?.SetInteractable(false);
        SetControlActivity(false, false);
        footerGui?.OnTapToSkip(true);
        isUnlockedNewLevel = ProfileLink.PassLevel();
        var waited = 0f;
        while (waited < 2f && !IsSkipWinAction)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        if (!IsSkipWinAction) bubbleShooter?.SpawnMoveBubbleWinGame();
        var t = 0f;
        while (t < 2.8f && !IsSkipWinAction)
        {
            t += Time.deltaTime;
            yield return null;
        }
        footerGui?.OnTapToSkip(false);
        ShowResult(true);
    }

    /// <summary>The player skips the win show: the moves not launched are credited at once.</summary>
    public void OnSkipWin()
    {
        if (IsSkipWinAction || !_winShowStarted) return;
        IsSkipWinAction = true;
        OnSkipWinAction?.Invoke();
        bubbleShooter?.OnSkipWin();
    }

    public void OnLoseGame()
    {
        isEndGame = true;
        headerGui?.SetInteractable(false);
        SetControlActivity(false, false);
        ProfileLink.LoseLevel();
        ShowResult(false);
    }

    private void ShowResult(bool win)
    {
        Log.Info($"level {LevelNumber} {(win ? "won" : "lost")}, score {ProfileLink.LevelScore.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        ResultShown?.Invoke(win);
        resultWindow?.Show(win, ProfileLink.LevelScore);
    }
}

/// <summary>
/// A plain window that says whether the level was won or lost: Retry, and Next after a win or the way
/// to the map after a loss (a lost level is never skipped).
/// </summary>
public sealed class LevelResultWindow : Component
{
    public Text? title;
    public Text? score;
    public Button? retry;
    public Button? next;
    public Text? nextLabel;

    public Button? map;

    /// <summary>Loads the level scene again for the given 0-based level.</summary>
    public Action<int>? LoadLevel;

    /// <summary>Opens the map.</summary>
    public Action? LoadMap;

    public bool IsShown => Node.ActiveSelf;
    public bool? LastWin { get; private set; }

    public void Show(bool win, int levelScore)
    {
        LastWin = win;
        if (title != null) title.text = win ? "Level complete!" : "Level failed";
        if (score != null) score.text = "Score " + levelScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (nextLabel != null) nextLabel.text = win ? "Next" : "Map";
        if (next?.GetComponent<Lumkit.UI.Animation.ButtonHeartBeat>() is { } beat) beat.enabled = win;
        ShowButtons(result: true);
        Node.SetActive(true);
    }

    /// <summary>A level that cannot be played: the reason and only the way back to the map.</summary>
    public void ShowRefused(string reason)
    {
        LastWin = null;
        if (title != null) title.text = "Level unavailable";
        if (score != null) score.text = reason;
        ShowButtons(result: false);
        Node.SetActive(true);
    }

    private void ShowButtons(bool result)
    {
        retry?.Node.SetActive(result);
        next?.Node.SetActive(result);
        map?.Node.SetActive(!result);
    }

    public void OnMap() => LoadMap?.Invoke();

    public void OnRetry() => LoadLevel?.Invoke(ProfileLink.CurrentLevel);

    /// <summary>The level after this one when it was won; the map when it was lost.</summary>
    public void OnNext()
    {
        if (LastWin == true) LoadLevel?.Invoke(GameConstructSet.LevelAfter(ProfileLink.CurrentLevel));
        else LoadMap?.Invoke();
    }

    public static LevelResultWindow Build(Node canvas)
    {
        var node = new Node("ResultWindow", canvas);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 460));
        node.AddComponent<Image>().spriteName = CommonArt.Panel;
        var w = node.AddComponent<LevelResultWindow>();
        w.title = HeaderGUIController.Label(node, "Title", new Vector2(0.5f, 0.2f), 52);
        w.score = HeaderGUIController.Label(node, "Score", new Vector2(0.5f, 0.42f), 36);
        w.retry = MakeButton(node, "Retry", new Vector2(0.28f, 0.78f));
        w.next = MakeButton(node, "Next", new Vector2(0.72f, 0.78f));
        w.nextLabel = w.next.Node.GetComponentInChildren<Text>();
        Lumkit.UI.Animation.ButtonHeartBeat.AddTo(w.next.Node);
        w.map = MakeButton(node, "Map", new Vector2(0.5f, 0.78f));
        w.retry.onClick += w.OnRetry;
        w.next.onClick += w.OnNext;
        w.map.onClick += w.OnMap;
        w.map.Node.SetActive(false);
        node.SetActive(false);
        return w;
    }

    private static Button MakeButton(Node parent, string label, Vector2 anchor)
    {
        var n = new Node(label, parent);
        n.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(220, 90));
        n.AddComponent<Image>().spriteName = CommonArt.ButtonPill;
        var b = n.AddComponent<Button>();
        var t = HeaderGUIController.Label(n, "Label", new Vector2(0.5f, 0.5f), 36);
        t.text = label;
        return b;
    }
}

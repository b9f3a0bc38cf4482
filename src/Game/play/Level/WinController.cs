using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Play;

/// <summary>One level's goal and limits: moves or countdown, the win rule of its type, the targets and the result.</summary>
public sealed partial class WinController
{
    private int movesRest;
    public int timeRest;
    public int timeCostrain;
    public bool loopTopRow;
    public int TopRowBubblesCountToCollect;
    public int topRowBubblesCountAtStart;
    public int topRowBubblesCountAtCheckTime;
    public bool raiseAnchor;
    public int targetID;
    public Dictionary<int, int> targetsToCollect = new();
    public Dictionary<int, int> onBoardTargetsAtStart = new();
    public Dictionary<int, int> onBoardTargetsAtCheckTime = new();
    public bool UseTimer;
    public LevelType GameLevelType;
    public GameResult GameResult = GameResult.None;
    public Text? txtMoves;
    public Text? txtTimer;
    public bool timeLeftShowed;
    public bool isCanShowBuyMoves = true;
    public List<ConfigMovesSpecialLevels>? configMovesSpecical;

    /// <summary>Id of the moves text's blinking tween, 0 when none runs.</summary>
    public int counterTweenID;

    private readonly IWinBoardView _board;
    private readonly Func<bool>? _anchorRaised;

    public event Action? LevelWinEvent;
    public event Action? LevelLooseEvent;
    public event Action? CheckTargetResultEvent;

    /// <summary>Asks the footer to show or hide its buy-moves option.</summary>
    public static event Action<bool>? OnShowOptionBuyMoves { add => S.OnShowOptionBuyMoves += value; remove => S.OnShowOptionBuyMoves -= value; }

    /// <summary>Raised when the moves left reach exactly 10 on a shot.</summary>
    public Action? OnTenMovesLeft;
    /// <summary>Asked when one move is left and moves are added outside the level's end: has the shooter a next bubble.</summary>
    public Func<bool>? HasNextBubble;
    /// <summary>Prepares a next bubble (the shooter's refill).</summary>
    public Action? RequestNextBubble;
    /// <summary>Called after moves changed from outside, so that a new result is shown again.</summary>
    public Action? ResultShownReset;
    /// <summary>Shows the 30-seconds warning.</summary>
    public Action? ShowTimeLeftWarning;

    internal WinController(LevelSetup setup, IWinBoardView board, Func<bool>? anchorRaised, int currentLevel,
        string? remoteMovesInLevel, Action? levelWin, Action? levelLoose, Action? checkTargetResult,
        Text? outTimerText, Text? outMovesText)
    {
        _board = board;
        _anchorRaised = anchorRaised;
        isCanShowBuyMoves = true;
        txtMoves = outMovesText;
        txtTimer = outTimerText;
        if (levelWin != null) LevelWinEvent += levelWin;
        if (levelLoose != null) LevelLooseEvent += levelLoose;
        if (checkTargetResult != null) CheckTargetResultEvent += checkTargetResult;

        timeCostrain = setup.timeConstrain;
        configMovesSpecical = ParseMovesOverrides(remoteMovesInLevel);
        movesRest = Math.Max(0, FindMovesOverride(configMovesSpecical, currentLevel + 1) ?? setup.movesConstrain);

        loopTopRow = setup.loopTopRow;
        var topRow = board.TopObjectRowOccupied ?? 0;
        TopRowBubblesCountToCollect = Math.Min(setup.bubblesCount, topRow);
        raiseAnchor = setup.raiseAnchor;
        GameLevelType = setup.levelType;
        topRowBubblesCountAtStart = topRow;

        if (setup.targets.Count > 0)
        {
            var (id, count) = setup.targets[0];
            targetID = id;
            var onBoard = board.GetObjectsCountByID(id);
            var n = Math.Min(count, onBoard);
            if (n >= 1)
            {
                targetsToCollect[id] = n;
                onBoardTargetsAtStart[id] = onBoard;
            }
        }
        GameResult = GameResult.None;
        InitTimer(setup.timeConstrain);
        RkDebug.Log("GameLevelType : " + GameLevelType);
        RecountBoard();
    }

    public int MoveRest => movesRest;

    /// <summary>Moves left, for set-ups outside a level; never below 0.</summary>
    public int MovesRest { get => movesRest; set => movesRest = Math.Max(0, value); }

    /// <summary>Win rules without a mission or board: a plain move counter.</summary>
    public WinController()
        : this(new LevelSetup(0, 0, false, 0, false, Array.Empty<(int, int)>(), LevelType.Normal), new GridWinView(() => null),
            null, 0, null, null, null, null, null, null)
    {
    }

    /// <summary>The move limit of the remote override list for a 1-based level; none when absent, malformed or below 1.</summary>
    public static int? ReadMovesOverride(string? json, int levelNumber) =>
        FindMovesOverride(ParseMovesOverrides(json), levelNumber);

    internal static List<ConfigMovesSpecialLevels>? ParseMovesOverrides(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        var list = ConfigMovesSpecialLevels.TryParseList(json, out string? error);
        if (list == null && error != "null") Log.Warning("Config_MovesInLevel is not a valid move list, the mission's moves are used: " + Log.Head(error));
        return list;
    }

    private static int? FindMovesOverride(List<ConfigMovesSpecialLevels>? list, int levelNumber)
    {
        if (list == null) return null;
        foreach (var rec in list)
        {
            if (rec == null || rec.Level != levelNumber) continue;
            if (rec.Moves < 1)
            {
                Log.Warning($"Config_MovesInLevel gives level {levelNumber} {rec.Moves} moves; the mission's moves are used");
                return null;
            }
            return rec.Moves;
        }
        return null;
    }

    /// <summary>The per-frame step: the countdown on timer levels and the moves text's blink.</summary>
    public void Update(float time)
    {
        // A won level's clock stands still behind the win show and its windows.
        if (GameResult == GameResult.Win && Timer != null) Timer.pause = true;
        if (UseTimer) UpdateTimer(time);
    }

    /// <summary>The move handler of a fired shot.</summary>
    public void ShootEventHandler(bool isBoosterShot)
    {
        if (UseTimer) return;
        if (!(isBoosterShot && movesRest == 0)) movesRest = Math.Max(0, movesRest - 1);
        if (txtMoves == null) return;
        txtMoves.text = movesRest.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (movesRest == 5) ShowOptionBuyMoves();
        if (movesRest == 10) OnTenMovesLeft?.Invoke();
        if (movesRest == 0) StopBlink(false);
    }

    private void StopBlink(bool white)
    {
        if (counterTweenID != 0) SimpleTween.Cancel(counterTweenID, false);
        counterTweenID = 0;
        if (white && txtMoves != null) txtMoves.color = new Color(1, 1, 1, 1);
    }

    public void ShowOptionBuyMoves()
    {
        if (!isCanShowBuyMoves) return;
        isCanShowBuyMoves = false;
        S.OnShowOptionBuyMoves?.Invoke(true);
        var text = txtMoves;
        if (text == null) return;
        counterTweenID = SimpleTween.Value(text.Node, 1f, 0.5f, 0.5f).SetCycled().SetOnUpdate((float v) =>
        {
            if (text.IsAlive) text.color = new Color(1, v, v, 1);
            else StopBlink(false);
        }).ID;
    }

    public bool IsBlinking => counterTweenID != 0;

    /// <summary>Changes the moves from outside the turn: popups, bonus balls, minus and plus bubbles.</summary>
    public void OnAddMoreMoves(int count, bool _isEndGame, bool _isMinusOrPlusType)
    {
        if (!_isEndGame && movesRest == 1 && HasNextBubble != null && !HasNextBubble())
        {
            RkDebug.Log("===> ADD MOVES CALL NEXT BUBBLE");
            RequestNextBubble?.Invoke();
        }
        movesRest = Math.Max(0, movesRest + count);
        if (txtMoves != null) txtMoves.text = movesRest.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_isEndGame) GameResult = GameResult.None;
        if (movesRest < 6)
        {
            if (_isMinusOrPlusType) ShowOptionBuyMoves();
        }
        else if (!_isMinusOrPlusType)
        {
            S.OnShowOptionBuyMoves?.Invoke(false);
            StopBlink(true);
        }
        ResultShownReset?.Invoke();
    }

    private void RecountBoard()
    {
        onBoardTargetsAtCheckTime = new Dictionary<int, int>();
        foreach (var id in targetsToCollect.Keys) onBoardTargetsAtCheckTime[id] = _board.GetObjectsCountByID(id);
        topRowBubblesCountAtCheckTime = _board.TopObjectRowOccupied ?? 0;
    }

    /// <summary>Evaluates the result; the events are raised only when asked.</summary>
    public void CheckResult(bool raiseLooseEvent, bool raiseWinEvent)
    {
        GameResult = GameResult.None;
        RecountBoard();
        CheckTargetResultEvent?.Invoke();
        var targets = TargetsCollected();
        var anchor = AnchorIsRaised();
        if ((isCleanBubble && targets && anchor) || (targets && anchor && TopRowCleaned()))
        {
            GameResult = GameResult.Win;
            if (raiseWinEvent) LevelWinEvent?.Invoke();
            return;
        }
        if (UseTimer ? IsTimerPassed : movesRest <= 0)
        {
            GameResult = GameResult.Loose;
            if (raiseLooseEvent) LevelLooseEvent?.Invoke();
        }
    }

    public bool isCleanBubble => _board.LastQuantityBall <= 0;

    /// <summary>The counted bubbles left on the board.</summary>
    public int BallsLeft => Math.Max(0, _board.LastQuantityBall);

    /// <summary>False outside a timer level, or while seconds are left.</summary>
    public bool HasTimeToShoot => GameLevelType != LevelType.TimeLevel || timeRest > 0;

    /// <summary>A shot can still be fired: a running countdown, or moves left.</summary>
    public bool HasShoots => UseTimer || movesRest > 0;

    public int GetTargetsCountOnBoard(int id) => onBoardTargetsAtCheckTime.TryGetValue(id, out var n) ? n : 0;

    public void SetGameResultWin() => GameResult = GameResult.Win;

    public int GetTargetsCountToCollect(int id) =>
        targetsToCollect.TryGetValue(id, out var c) && onBoardTargetsAtStart.TryGetValue(id, out var s) ? Math.Min(c, s) : 0;

    private bool TargetsCollected()
    {
        if (GameLevelType != LevelType.FishLevel) return true;
        foreach (var (id, count) in targetsToCollect)
        {
            if (onBoardTargetsAtStart.TryGetValue(id, out var start) && onBoardTargetsAtCheckTime.TryGetValue(id, out var now)
                && start - now < count) return false;
        }
        return true;
    }

    public bool AnchorIsRaised() => GameLevelType != LevelType.AnchorLevel || (_anchorRaised?.Invoke() ?? false);

    private bool TopRowCleaned() => GameLevelType switch
    {
        // Without the loop flag or a quota the level is won only by clearing its counted bubbles.
        LevelType.LoopTopRowLevel => loopTopRow && TopRowBubblesCountToCollect > 0
            && topRowBubblesCountAtStart - topRowBubblesCountAtCheckTime >= TopRowBubblesCountToCollect,
        LevelType.TimeLevel => _board.TopObjectRowOccupied is 0,
        _ => true,
    };

    public void GetCurrTarget(out int collectedCount, out int toCollectCount)
    {
        collectedCount = 0;
        toCollectCount = 0;
        switch (GameLevelType)
        {
            case LevelType.AnchorLevel:
                collectedCount = AnchorIsRaised() ? 1 : 0;
                toCollectCount = 1;
                break;
            case LevelType.FishLevel:
                if (targetsToCollect.ContainsKey(targetID) && onBoardTargetsAtStart.TryGetValue(targetID, out var s)
                    && onBoardTargetsAtCheckTime.TryGetValue(targetID, out var n))
                {
                    collectedCount = s - n;
                    toCollectCount = GetTargetsCountToCollect(targetID);
                }
                break;
            case LevelType.LoopTopRowLevel:
            case LevelType.TimeLevel:
                // Shots that fill gaps of the top row add to it: the count shown never goes below none.
                collectedCount = Math.Max(0, topRowBubblesCountAtStart - topRowBubblesCountAtCheckTime);
                toCollectCount = TopRowBubblesCountToCollect;
                break;
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action<bool>? OnShowOptionBuyMoves;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The mission values the win rules start from.</summary>
internal sealed record LevelSetup(int timeConstrain, int movesConstrain, bool loopTopRow, int bubblesCount,
    bool raiseAnchor, IReadOnlyList<(int id, int count)> targets, LevelType levelType);

/// <summary>The win rules' view of a grid.</summary>
internal sealed class GridWinView(Func<BubbleGrid?> grid) : IWinBoardView
{
    public int LastQuantityBall => grid()?.lastQuantityBall ?? 0;

    public int? TopObjectRowOccupied
    {
        get
        {
            var row = grid()?.TopObjectRow;
            if (row == null) return null;
            var n = 0;
            for (var i = 0; i < row.Length; i++)
                if (row[i] is { IsEmpty: false }) n++;
            return n;
        }
    }

    public int GetObjectsCountByID(int id) => grid()?.GetObjectsCountByID(id) ?? 0;
}

public sealed partial class WinController
{
    /// <summary>The level controller's win rules for a mission.</summary>
    public WinController(MissionConstruct mc, GameBoard gB, BubblesShooter? bubblesShooter, Action? LevelWin, Action? LevelLoose,
        Action? CheckTargetResult, Text? outTimerText, Text? outMovesText)
        : this(new LevelSetup(mc.TimeConstrain, mc.MovesConstrain, mc.LoopTopRow, mc.BubblesCount, mc.RaiseAnchor,
                mc.Targets.ObjectsList.Select(t => (t.id, t.count)).ToList(), mc.GetLevelType()),
            new GridWinView(() => gB.grid), () => gB.anchor != null && gB.anchor.IsRaised, ProfileLink.CurrentLevel,
            RemoteMovesInLevel, LevelWin, LevelLoose, CheckTargetResult, outTimerText, outMovesText)
    {
        HeaderGUIController.Instance?.SetTimeConstrain(mc.TimeConstrain);
        OnTenMovesLeft = gB.OnShowText10Left;
        HasNextBubble = () => bubblesShooter?.IsHaveNextBubble() ?? true;
        RequestNextBubble = () => bubblesShooter?.NextBubble(0, null);
        ResultShownReset = () => gB.resultShowed = false;
    }

    /// <summary>The remote move override list, as text.</summary>
    public static string? RemoteMovesInLevel => RemoteConfigManager.Config.data?.Config_MovesInLevel;
}

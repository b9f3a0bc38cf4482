using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The level scene's manager object: switches the win celebration on when the win show starts, and off on a
/// skip while it is active; in a --developer run it also carries the developer win and lose buttons (shown
/// while "hack in game" is on) and the L key, which takes 99 moves.
/// </summary>
public sealed class UImanagerSceneBubble : Singleton<UImanagerSceneBubble>
{
    /// <summary>Moves the L key and the lose button take away.</summary>
    public const int LoseMoves = 99;

    public Node? loadingPanel;
    public Node? objEffYouWin, objEffYouWin2;
    public Node? objWinHack, objLoseHack;

    public UImanagerSceneBubble() => HookWhileEnabled(() => GameBoard.OnSkipWinAction += OnSkipWin, () => GameBoard.OnSkipWinAction -= OnSkipWin);

    protected override void Start()
    {
        bool hack = Host.Developer && DadorudIdavud.isHackIngame;
        objWinHack?.SetActive(hack);
        objLoseHack?.SetActive(hack);
    }

    protected override void Update()
    {
        if (!Host.Developer || Host.Ui.FocusedInput != null) return;
        if (Host.Input.KeyDown(Key.L)) _OnClickLose();
    }

    /// <summary>The win show starts: both celebration objects show, unless the device is weak.</summary>
    public void OnShowEffWin()
    {
        if (CheckWeakDevice.IsDeviceWeak) return;
        objEffYouWin?.SetActive(true);
        objEffYouWin2?.SetActive(true);
    }

    /// <summary>The win show was skipped: both celebration objects hide.</summary>
    public void OnSkipWin()
    {
        objEffYouWin?.SetActive(false);
        objEffYouWin2?.SetActive(false);
    }

    /// <summary>The developer win button: the level is won; the win show plays on the next idle frame.</summary>
    public void _OnClickWinGame()
    {
        if (GameBoard.Instance?.WController is { } wc) wc.GameResult = GameResult.Win;
    }

    /// <summary>
    /// The developer lose button and the L key: 99 moves fewer, never below 0. On an idle board the win rules
    /// decide at once, so a level left without moves is lost on the next idle frame (no shot could end it).
    /// </summary>
    public void _OnClickLose()
    {
        var wc = GameBoard.Instance?.WController;
        if (wc == null) return;
        wc.OnAddMoreMoves(-LoseMoves, false, false);
        if (wc.GameResult == GameResult.None && GameBoard.gState == GameState.Shooting) wc.CheckResult(false, false);
    }
}

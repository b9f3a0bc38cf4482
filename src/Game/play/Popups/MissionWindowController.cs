using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The mission card of a level start: it zooms in, stays a moment and zooms away by itself; Play
/// closes it at once and Cancel leaves for the map. While it is up the shooter ignores taps.
/// </summary>
public class MissionWindowController : PopUpsController
{
    /// <summary>Seconds of the zoom in, the stay (counted from the start of the zoom) and the zoom out.</summary>
    public const float ZoomIn = 1f, Stay = 1.5f, ZoomOut = 0.2f;

    public Node? guiMask;
    public Text? descriptionText, timeLimitText, targetCountText, anchorCountText, bubblesCountText, levelNumberText;
    public Node? TimeLevelGO, FishLevelGO, AnchorLevelGO, LoopTopRowLevelGO, ClearBoardGO;

    private bool _closing;

    public MissionWindowController() => IsAutoActiveActivity = true;

    /// <summary>Shown: the card zooms in and the auto-close starts (on the first frame, once the card is made).</summary>
    protected override void Start()
    {
        if (guiMask != null)
        {
            guiMask.LocalScale = Vector2.Zero;
            guiMask.ScaleTo(1f, ZoomIn).SetEase(Ease.OutBack);
        }
        StartCoroutine(AutoClose());
    }

    private System.Collections.IEnumerator AutoClose()
    {
        yield return new WaitForSeconds(Stay);
        ZoomAway(false);
    }

    /// <summary>The card shrinks away, then the window closes; tap-swap is free from the start of it.</summary>
    private void ZoomAway(bool turnOffMrec)
    {
        if (_closing || close) return;
        _closing = true;
        var shooter = BubblesShooter.Instance;
        if (shooter != null && turnOffMrec) shooter.isShowPopupMission = false;
        if (guiMask == null || !guiMask.IsAlive)
        {
            Finish(turnOffMrec);
            return;
        }
        guiMask.KillTweens();
        guiMask.ScaleTo(0f, ZoomOut).SetEase(Ease.Linear).OnComplete(() => Finish(turnOffMrec));
    }

    private void Finish(bool turnOffMrec)
    {
        // Every close gives tap-swap back.
        var shooter = BubblesShooter.Instance;
        if (shooter != null) shooter.isShowPopupMission = false;
        CloseWindow(playClose, turnOffMrec);
    }

    public override void RefreshWindow() { }

    public void Play_Click()
    {
        if (_closing || close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        ZoomAway(true);
    }

    public void Cancel_Click()
    {
        if (_closing || close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        ZoomAway(true);
        SceneLoader.Instance?.LoadScene(LoadingMainScene.MapScene);
    }
}

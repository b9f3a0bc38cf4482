using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Play;

/// <summary>
/// The window of a lost level: it names the level and offers Retry (the same level again) and Cancel
/// (back to the map), each through the end-of-level interstitial decision.
/// </summary>
public class LossWindowController : PopUpsController
{
    public const string RetryPlacement = "Inter_RetryOnLosePopup";
    public const string CancelPlacement = "Inter_CancelOnLosePopup";

    /// <summary>Loss windows started since the game was launched.</summary>
    public static int failsCounter { get => S.failsCounter; set => S.failsCounter = value; }

    public Text? txtLevel;
    public AudioClip? clipLose;
    public bool useAds = true;
    public Text? missionDescriptionText;
    public float volume;

    public LossWindowController()
    {
        IsAutoActiveActivity = true;
        useAds = true;
    }

    protected override void OnEnable()
    {
        ShowLevel();
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.ShowMRec();
    }

    private void ShowLevel()
    {
        if (txtLevel != null) txtLevel.text = "Level " + (DadorudIdavud.CurrentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
    }

    protected override void Start()
    {
        int before = failsCounter++;
        // Every second loss window of a run would have shown an interstitial.
        if (useAds && before % 2 == 1)
        {
            Log.Info("show ads");
            // The dormant ad component does nothing: no ad shows and neither callback runs.
            if (LiveObject.IsLive(AdsControl.Instance))
                AdsControl.Instance!.ShowInterstitial(() => SoundMaster.Instance?.ForceStopMusic(), () => SoundMaster.Instance?.PlayCurrentMusic());
        }
    }

    public override void RefreshWindow()
    {
        IsAutoActiveActivity = true;
        // The window is made before its texts are set: the level is written again as it opens.
        ShowLevel();
        DadorudIdavud.Instance?.SetPlayedAtLevel();
        Sound?.PlayClip(0.1f, clipLose);
    }

    public void Cancel_Click() => Leave(CancelPlacement, LoadingMainScene.MapScene);

    public void Retry_Click() => Leave(RetryPlacement, LoadingMainScene.LevelScene);

    private void Leave(string placement, int scene)
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(playClose, true);
        ShowAds.Instance.CheckShowInterAds(placement, () => SceneLoader.Instance?.LoadScene(scene));
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public int failsCounter;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

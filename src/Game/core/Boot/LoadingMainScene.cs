using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// The boot loader: fills the progress bar over <see cref="fakeLoadTime"/> while the first scene loads
/// with its activation held (the level scene for a new player, the map for everybody else), takes the
/// game's steps on the way (see <see cref="started"/>) and lets the scene in when the bar is full.
/// </summary>
public sealed class LoadingMainScene : Singleton<LoadingMainScene>
{
    public const float DefaultFakeLoadTime = 2f;
    public const int MapScene = 1;
    public const int LevelScene = 2;

    public Image? imgFillAmount;
    public Text? loadingText;
    public float fakeLoadTime = DefaultFakeLoadTime;

    /// <summary>The game's steps: as the loader starts, at each frame of the bar (the fraction loaded), and as it lets the scene in.</summary>
    public Action? started;
    public Action<float>? stepped;
    public Action? handingOver;

    private SceneLoadOperation? _load;
    private float _remaining;
    private float _fill;

    protected override void Start()
    {
        // A later copy has removed its own object and loads nothing.
        if (instance != this) return;
        started?.Invoke();
        StartCoroutine(Loading());
    }

    private IEnumerator Loading()
    {
        if (!(fakeLoadTime > 0f) || !float.IsFinite(fakeLoadTime))
        {
            Log.Warning($"boot loader: load time {fakeLoadTime} is not above 0; using {DefaultFakeLoadTime} s");
            fakeLoadTime = DefaultFakeLoadTime;
        }
        var profile = DadorudIdavud.Instance;
        bool newPlayer = !LiveObject.IsLive(profile) || profile!.TopPassedLevel == -1;
        int scene = newPlayer ? LevelScene : MapScene;
        if (newPlayer) DadorudIdavud.CurrentLevel = 0;
        _load = Host.Scenes.LoadSceneAsync(scene);
        _load.allowSceneActivation = false;
        _remaining = fakeLoadTime;

        while (true)
        {
            if (_load.isDone || _fill >= 1f)
            {
                handingOver?.Invoke();
                _load.allowSceneActivation = true;
                yield break;
            }
            _remaining -= Time.unscaledDeltaTime;
            float fraction = 1f - _remaining / fakeLoadTime;
            _fill = Math.Clamp(fraction, 0f, 1f);
            if (imgFillAmount != null) imgFillAmount.fillAmount = _fill;
            if (loadingText != null) loadingText.text = Math.Round(_fill * 100f, MidpointRounding.ToEven) + "%";
            stepped?.Invoke(fraction);
            yield return null;
        }
    }
}

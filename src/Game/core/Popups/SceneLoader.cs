using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// Switches scenes behind the loading window: the bar fills in steps while the scene loads with its
/// activation held, the scene switches once the bar is full, and the window closes once the old scene is
/// gone. While a load runs, the loader and its window live under the kept objects, above every canvas.
/// </summary>
public class SceneLoader : Component
{
    public const int LoadingCanvasOrder = 1000;
    public const int StepsPerTime = 25;
    public const float Increment = 0.04f;
    public const float StartStepTime = 0.25f, MinStepTime = 0.2f, MaxStepTime = 3f;

    /// <summary>The first loader that woke in the active scene (or the one still switching away from it).</summary>
    public static SceneLoader? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    public NodeTemplate? LoadGroupPrefab;
    public float loadProgress;
    public GuiController? mGUI;
    public PopUpsController? LoadGroup;
    public PSlider? simpleSlider;
    public bool loading;
    public SceneLoadOperation? asyncLoad;

    /// <summary>The step time of the running load (for tests and the log).</summary>
    public float StepTime { get; private set; } = StartStepTime;

    /// <summary>The scene's loader with the loading window.</summary>
    public static SceneLoader Build(Node? parent = null)
    {
        var loader = new Node("SceneLoader", parent).AddComponent<SceneLoader>();
        loader.LoadGroupPrefab = WindowTemplates.Loading;
        return loader;
    }

    protected override void Awake()
    {
        var first = Instance;
        if (first != null && first != this && first.Node.Scene == Node.Scene)
        {
            Node.Destroy(Node);
            return;
        }
        S._instance = this;
    }

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
        // A loader that goes before its switch still lets the switch happen.
        if (loading && asyncLoad is { allowSceneActivation: false } op) op.allowSceneActivation = true;
    }

    public int GetCurrentSceneBuildIndex() => Host.Scenes.Active.BuildIndex;

    public void ReLoadCurrentScene() => LoadScene(GetCurrentSceneBuildIndex());

    public void LoadScene(int scene) => LoadScene(scene, null, null);

    /// <summary>Loads the scene behind the loading window; the progress callback gets the bar's value, the completion runs once the old scene is gone.</summary>
    public void LoadScene(int scene, Action<float>? progress, Action? completed)
    {
        if (!Host.Scenes.IsRegistered(scene))
        {
            Log.Error($"scene loader: no scene under build index {scene}");
            return;
        }
        if (loading)
        {
            Log.Warning($"scene loader: already loading; scene {scene} not loaded");
            return;
        }
        StartCoroutine(Loading(scene, progress, completed));
    }

    private IEnumerator Loading(int scene, Action<float>? progress, Action? completed)
    {
        var marker = new Node("LoadController", Host.Scenes.Active.Root);
        loading = true;
        loadProgress = 0f;
        StepTime = StartStepTime;
        // The loader and its window outlive the scene they leave.
        var holder = Holder();
        Node.SetParent(holder);

        if (LoadGroupPrefab != null)
        {
            mGUI ??= Host.Scenes.Active.FindObjectOfType<GuiController>();
            LoadGroup = mGUI != null ? mGUI.ShowPopUp(LoadGroupPrefab) : ShowAlone(LoadGroupPrefab, holder);
            if (LoadGroup != null)
            {
                LoadGroup.Node.SetParent(holder);
                simpleSlider = LoadGroup.Node.GetComponentInChildren<PSlider>(true);
                simpleSlider?.SetFillAmount(0f);
            }
            yield return new WaitForSecondsRealtime(0.2f);
        }

        asyncLoad = Host.Scenes.LoadSceneAsync(scene);
        asyncLoad.allowSceneActivation = false;
        double last = Host.Time.RealtimeSinceStartup;
        float loadTime = 0f;
        while (true)
        {
            if (loadProgress >= 0.99f && asyncLoad.progress >= 0.9f)
            {
                yield return new WaitForSecondsRealtime(1f);
                break;
            }
            double now = Host.Time.RealtimeSinceStartup;
            loadTime += (float)(now - last);
            last = now;
            loadProgress = Math.Min(loadProgress + Increment, 1f);
            simpleSlider?.SetFillAmount(loadProgress);
            if (loadTime >= StepTime / 2f)
            {
                if (asyncLoad.progress < 0.5f) StepTime = Math.Min(StepTime * 1.1f, MaxStepTime);
                else if (asyncLoad.progress > 0.5f) StepTime = Math.Max(StepTime / 1.1f, MinStepTime);
            }
            if (progress != null)
            {
                try { progress(loadProgress); }
                catch (Exception e) { Log.Exception(e, "scene load progress"); }
            }
            yield return new WaitForSecondsRealtime(StepTime / StepsPerTime);
        }

        RkDebug.Log("------------->SceneActivation -  Load time: " + loadTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        asyncLoad.allowSceneActivation = true;
        while (marker.IsAlive) yield return null;

        if (LoadGroup is { IsAlive: true } window) window.CloseWindow(true);
        loading = false;
        if (completed != null)
        {
            try { completed(); }
            catch (Exception e) { Log.Exception(e, "scene load completion"); }
        }
        // Its scene is gone: so is the loader.
        Node.Destroy(Node);
    }

    private static PopUpsController? ShowAlone(NodeTemplate template, Node holder)
    {
        var window = GuiController.CreateWindow(template, holder);
        window?.ShowWindow();
        return window;
    }

    /// <summary>The kept node above every canvas that holds loaders and their windows while they switch.</summary>
    private Node Holder()
    {
        if (S._holder is { IsAlive: true } h && h.Host == Host) return h;
        var node = new Node("SceneLoading", Host.Scenes.PersistentRoot);
        node.AddComponent<Canvas>().sortingOrder = LoadingCanvasOrder;
        node.AddComponent<RectTransform>().Stretch();
        return S._holder = node;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public SceneLoader? _instance;
        public Node? _holder;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>A fill bar: <see cref="SetFillAmount"/> keeps the amount and the bar shows it once a frame.</summary>
public abstract class PSlider : Component
{
    protected float fillAmount;

    public float FillAmount => fillAmount;

    public void SetFillAmount(float amount) => fillAmount = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;

    protected override void Update() => Show(fillAmount);

    protected abstract void Show(float amount);
}

/// <summary>A bar of one fill image.</summary>
public class SimpleSlider : PSlider
{
    public Image? fillImage;

    protected override void Show(float amount)
    {
        if (fillImage != null) fillImage.fillAmount = amount;
    }
}

/// <summary>A bar of a left and a right image sharing the amount, with a pointer where they meet.</summary>
public class ProgressSlider : PSlider
{
    public Image? leftImage;
    public Image? rightImage;
    public RectTransform? pointer;

    protected override void Show(float amount)
    {
        if (leftImage != null) leftImage.fillAmount = amount;
        if (rightImage != null) rightImage.fillAmount = amount;
        if (pointer != null && leftImage?.rectTransform is { } bar)
        {
            var (min, size) = bar.CanvasRect;
            pointer.position = pointer.position with { X = min.X + size.X * amount };
        }
    }
}

using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>A screen shape (width ÷ height) and the canvas scaler's match for it.</summary>
public sealed record ResolutionFactor(string Name, float ScreenRatio, float Match);

/// <summary>
/// Fits its canvas to the screen's shape: of its factors (in rising ratio) it takes the one whose ratio is
/// nearest the window's (a tie goes to the higher ratio) and gives its match to the canvas scaler. It fits
/// again whenever the window's size changes, and waits while the window has no area.
/// </summary>
public sealed class FixResolutionCanvas : Component
{
    /// <summary>The factors of the game's canvases: a tall window fits its width, a wide one its height, so the whole view always shows.</summary>
    public static readonly ResolutionFactor[] GameFactors = [new("Tall", 0.5f, 0f), new("Wide", 0.625f, 1f)];

    public static FixResolutionCanvas? Instance { get => S.Instance; set => S.Instance = value; }

    public ResolutionFactor[] factors = [];
    public bool isInit;
    public int indexFactor = -1;
    public CanvasScaler? thisCanvasScaler;
    public ResolutionFactor? defaultFactor;
    public Vector2 currentScreenSize;

    public CanvasScaler? ThisCanvasScaler => thisCanvasScaler is { IsAlive: true } ? thisCanvasScaler : thisCanvasScaler = GetComponent<CanvasScaler>();

    /// <summary>The chosen factor, or the default one while none is chosen.</summary>
    public ResolutionFactor? CurrentFactor
    {
        get
        {
            if (!isInit) Fit();
            return indexFactor >= 0 && indexFactor < factors.Length ? factors[indexFactor] : defaultFactor;
        }
    }

    /// <summary>Gives a canvas its scaler and the game's factors.</summary>
    public static FixResolutionCanvas AddTo(Node canvas)
    {
        canvas.GetOrAddComponent<CanvasScaler>();
        var fit = canvas.GetComponent<FixResolutionCanvas>();
        if (fit != null) return fit;
        fit = new FixResolutionCanvas { factors = GameFactors };
        canvas.AddComponent(fit);
        return fit;
    }

    protected override void Awake()
    {
        Instance = this;
        Fit();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (factors.Length == 0) return;
        var screen = Host.Screen;
        if (screen.Width != (int)currentScreenSize.X || screen.Height != (int)currentScreenSize.Y) Choose();
    }

    private void Fit()
    {
        isInit = true;
        if (factors.Length == 0)
        {
            indexFactor = -1;
            defaultFactor = new ResolutionFactor("Default Factor", 0f, ThisCanvasScaler?.matchWidthOrHeight ?? 0f);
            return;
        }
        Choose();
    }

    private void Choose()
    {
        var screen = Host.Screen;
        if (!screen.HasArea) return;
        currentScreenSize = new Vector2(screen.Width, screen.Height);
        indexFactor = Nearest(factors, screen.Width / (float)screen.Height);
        if (ThisCanvasScaler is { } scaler) scaler.matchWidthOrHeight = factors[indexFactor].Match;
    }

    /// <summary>The index of the factor nearest the ratio in a list of rising ratios; a tie takes the higher.</summary>
    public static int Nearest(IReadOnlyList<ResolutionFactor> factors, float ratio)
    {
        for (int i = 0; i < factors.Count; i++)
        {
            float r = factors[i].ScreenRatio;
            if (r == ratio) return i;
            if (r > ratio)
            {
                if (i == 0) return 0;
                return ratio - factors[i - 1].ScreenRatio < r - ratio ? i - 1 : i;
            }
        }
        return factors.Count - 1;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public FixResolutionCanvas? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

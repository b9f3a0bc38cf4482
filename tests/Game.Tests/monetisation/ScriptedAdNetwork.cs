using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>
/// An ad network the test drives: loads are answered on the next frame by <see cref="Fill"/>, a shown
/// full-window ad stays until the test closes it, and the test raises paid impressions itself.
/// </summary>
public sealed class ScriptedAdNetwork : AdNetworkBase
{
    private readonly Host _host;
    private readonly HashSet<(AdFormat, string)> _ready = new();
    private readonly List<Action> _next = new();

    public ScriptedAdNetwork(Host host, string name = "scripted")
    {
        _host = host;
        _name = name;
        host.OnFrame += Tick;
    }

    private readonly string _name;

    public override string Name => _name;

    /// <summary>Whether a load of the format and unit is filled (asked once per load).</summary>
    public Func<AdFormat, string, bool> Fill { get; set; } = (_, _) => true;

    /// <summary>Every load asked for: format, unit and the unscaled time.</summary>
    public List<(AdFormat Format, string Unit, double At)> Loads { get; } = new();

    public List<(AdFormat Format, string Unit)> Shown { get; } = new();
    public int Initialized { get; private set; }

    /// <summary>The format on screen, or null.</summary>
    public (AdFormat Format, string Unit)? OnScreen { get; private set; }

    /// <summary>Initialisation waits for <see cref="CompleteInitialize"/>.</summary>
    public bool HoldInitialize { get; set; }

    private Action<bool>? _heldInit;

    public override void Initialize(Action<bool> done)
    {
        Initialized++;
        if (HoldInitialize) _heldInit = done;
        else _next.Add(() => done(true));
    }

    public void CompleteInitialize()
    {
        var done = _heldInit;
        _heldInit = null;
        done?.Invoke(true);
    }

    public override void Load(AdFormat format, string adUnit)
    {
        Loads.Add((format, adUnit, _host.Time.UnscaledTime));
        _next.Add(() =>
        {
            if (Fill(format, adUnit))
            {
                _ready.Add((format, adUnit));
                RaiseLoaded(format, adUnit);
            }
            else RaiseLoadFailed(format, adUnit, "scripted failure");
        });
    }

    public override bool IsReady(AdFormat format, string adUnit) => _ready.Contains((format, adUnit));

    /// <summary>The next show of a full-window ad fails to display.</summary>
    public bool FailNextDisplay { get; set; }

    public override void Show(AdFormat format, string adUnit)
    {
        Shown.Add((format, adUnit));
        if (format is AdFormat.Banner or AdFormat.MRec) return;
        _ready.Remove((format, adUnit));
        if (FailNextDisplay)
        {
            FailNextDisplay = false;
            _next.Add(() => RaiseDisplayFailed(format, adUnit, "scripted display failure"));
            return;
        }
        OnScreen = (format, adUnit);
        _next.Add(() => RaiseDisplayed(format, adUnit));
    }

    public List<(AdFormat Format, bool Visible)> Boxes { get; } = new();

    public override void Hide(AdFormat format, string adUnit) => Boxes.Add((format, false));

    /// <summary>Closes the ad on screen, with its reward first when earned.</summary>
    public void Close(bool rewarded = false)
    {
        var (format, unit) = OnScreen ?? throw new InvalidOperationException("no ad on screen");
        OnScreen = null;
        if (rewarded) RaiseRewardReceived(format, unit);
        RaiseHidden(format, unit);
    }

    /// <summary>Raises an event of the network as it would (a repeated close, say).</summary>
    public void CloseAgain(AdFormat format, string unit) => RaiseHidden(format, unit);

    public void Pay(AdRevenue revenue) => RaisePaid(revenue);

    private void Tick()
    {
        if (_next.Count == 0) return;
        var now = _next.ToList();
        _next.Clear();
        foreach (var a in now) a();
    }
}

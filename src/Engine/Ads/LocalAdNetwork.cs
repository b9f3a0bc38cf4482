using Tessaril.Engine.Core;

namespace Tessaril.Engine.Ads;

/// <summary>
/// An ad network without a network: a load is filled (or not) after <see cref="LoadSeconds"/> of real
/// time, and a shown ad is a panel of the presenter. Every paid impression reports a revenue of 0.
/// Events are raised from the host's per-frame event, in the order they happened.
/// </summary>
public sealed class LocalAdNetwork : AdNetworkBase
{
    private readonly Host _host;
    private readonly IAdPresenter _presenter;
    private readonly Func<AdFormat, string, bool> _fill;
    private readonly HashSet<(AdFormat, string)> _loaded = new();
    private readonly List<(double Due, Action Run)> _pending = new();
    private readonly List<(double Due, Action Run)> _due = new();

    /// <param name="fill">Whether a load of the format and ad unit is filled.</param>
    public LocalAdNetwork(Host host, string name, IAdPresenter presenter, Func<AdFormat, string, bool> fill)
    {
        _host = host;
        _name = name;
        _presenter = presenter;
        _fill = fill;
        host.OnFrame += Tick;
    }

    private readonly string _name;

    public override string Name => _name;

    /// <summary>Real seconds from a load to its answer.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    private double Now => _host.Time.UnscaledTime;

    private void Later(double seconds, Action run) => _pending.Add((Now + seconds, run));

    public override void Initialize(Action<bool> done) => Later(0, () => done(true));

    public override void Load(AdFormat format, string adUnit) => Later(LoadSeconds, () =>
    {
        if (_fill(format, adUnit))
        {
            _loaded.Add((format, adUnit));
            RaiseLoaded(format, adUnit);
        }
        else RaiseLoadFailed(format, adUnit, "No fill");
    });

    public override bool IsReady(AdFormat format, string adUnit) => _loaded.Contains((format, adUnit));

    public override void Show(AdFormat format, string adUnit)
    {
        // The banner and the MREC are views: shown as soon as they are asked for.
        if (format is AdFormat.Banner or AdFormat.MRec)
        {
            _presenter.ShowBox(format, true);
            Later(0, () => Impression(format, adUnit));
            return;
        }
        if (!IsReady(format, adUnit))
        {
            Later(0, () => RaiseDisplayFailed(format, adUnit, "Ad not ready"));
            return;
        }
        _loaded.Remove((format, adUnit));
        bool shown = _presenter.ShowFullWindow(format,
            () => Later(0, () => RaiseRewardReceived(format, adUnit)),
            () => Later(0, () => RaiseHidden(format, adUnit)));
        if (shown) Later(0, () => Impression(format, adUnit));
        else Later(0, () => RaiseDisplayFailed(format, adUnit, "No screen to show the ad on"));
    }

    private void Impression(AdFormat format, string adUnit)
    {
        RaiseDisplayed(format, adUnit);
        RaisePaid(new AdRevenue(format, adUnit, Name, FormatText(format), 0));
    }

    public override void Hide(AdFormat format, string adUnit)
    {
        if (format is AdFormat.Banner or AdFormat.MRec) _presenter.ShowBox(format, false);
    }

    /// <summary>The format's name as mediation services report it.</summary>
    public static string FormatText(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        _ => "MREC",
    };

    private void Tick()
    {
        if (_pending.Count == 0) return;
        double now = Now;
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due <= now + GameTime.Tolerance) _due.Add(_pending[i]);
        if (_due.Count == 0) return;
        _pending.RemoveAll(p => p.Due <= now + GameTime.Tolerance);
        foreach (var (_, run) in _due)
        {
            try { run(); }
            catch (Exception e) { Log.Exception(e, $"ad network {Name}"); }
        }
    }
}

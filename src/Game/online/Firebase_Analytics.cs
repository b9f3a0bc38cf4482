using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// The analytics object of the boot scene: starts the analytics service, gives its remote configuration the game's ten
/// defaults, fetches and activates the remote values and keeps them as fields. Events may be sent once
/// <see cref="isInit_firebase"/> is set, which the dependency check's worker does last.
/// </summary>
public sealed class Firebase_Analytics : Component
{
    public static Firebase_Analytics? current { get => S.current; set => S.current = value; }

    private static IAnalyticsService? Service { get => S.Service; set => S.Service = value; }

    private int _isInit;

    public bool isRemoteConfigSetup;
    public AnalyticsDependencyStatus dependencyStatus = AnalyticsDependencyStatus.UnavailableOther;
    public bool isFetchCompleted;
    public bool showAOA = true;
    public bool showBanner = true;
    public bool showMrec = true;
    public int interTimeCap = 80;
    public int interLevelStartShow = 4;
    public int interLevelStepShow = 1;
    public int levelShowPopupMidweekSale = 30;
    public int daysShowBonusBall = 7;
    public int amountBallBonus = 9;
    public int levelShowBonusBall = 21;

    private TaskScheduler? _main;

    /// <summary>The fetched values were activated and read.</summary>
    internal bool IsRemoteDataActive { get; private set; }

    /// <summary>The service is ready for events. Set once, by a worker, after the other start-up steps.</summary>
    public bool isInit_firebase => Volatile.Read(ref _isInit) == 1;

    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        [nameof(showAOA)] = true,
        [nameof(showBanner)] = true,
        [nameof(showMrec)] = true,
        [nameof(interTimeCap)] = 80,
        [nameof(interLevelStartShow)] = 4,
        [nameof(interLevelStepShow)] = 1,
        [nameof(levelShowPopupMidweekSale)] = 30,
        [nameof(daysShowBonusBall)] = 7,
        [nameof(amountBallBonus)] = 9,
        [nameof(levelShowBonusBall)] = 21,
    };

    /// <summary>The running service: the one put in, else a local one made from the settings of the running game.</summary>
    public static IAnalyticsService Analytics
    {
        get
        {
            if (Service != null && S._madeFor == HostServices.Prefs) return Service;
            S._madeFor = HostServices.Prefs;
            return Service = new LocalAnalyticsService(HostServices.Settings.analyticsValues);
        }
    }

    /// <summary>Puts in the service the running game uses (tests), instead of the local one.</summary>
    public static void UseService(IAnalyticsService service)
    {
        Service = service;
        S._madeFor = HostServices.Prefs;
    }

    protected override void Awake()
    {
        if (LiveObject.IsLive(current) && current != this)
        {
            Node.Destroy(Node);
            return;
        }
        current = this;
    }

    protected override void Start()
    {
        if (current != this) return;
        _main = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;
        var service = Analytics;
        service.CheckAndFixDependenciesAsync().ContinueWith(t => OnDependencies(service, t), TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    // On a worker thread.
    private void OnDependencies(IAnalyticsService service, Task<AnalyticsDependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : AnalyticsDependencyStatus.UnavailableOther;
        if (status != AnalyticsDependencyStatus.Available)
        {
            Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
            return;
        }
        service.SetAnalyticsCollectionEnabled(true);
        service.SetDefaultsAsync(Defaults).ContinueWith(_ => OnMain(() =>
        {
            Log.Info("RemoteConfig configured and ready!");
            isRemoteConfigSetup = true;
        }), _main!);
        Log.Info("Fetching data...");
        service.FetchAsync(TimeSpan.Zero).ContinueWith(t => OnMain(() => FetchComplete(service, t)), _main!);
        Volatile.Write(ref _isInit, 1);
    }

    private void OnMain(Action action)
    {
        if (IsAlive) action();
    }

    private void FetchComplete(IAnalyticsService service, Task fetch)
    {
        if (fetch.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetch.IsFaulted) Log.Info("Fetch encountered an error.");
        else
        {
            GetFirebaseConfig(service);
            isFetchCompleted = true;
            Log.Info("Fetch completed successfully!");
        }
        switch (service.LastFetchStatus)
        {
            case AnalyticsFetchStatus.Success:
                service.ActivateAsync().ContinueWith(_ => OnMain(() =>
                {
                    GetFirebaseConfig(service);
                    IsRemoteDataActive = true;
                    Log.Info("Remote data loaded and ready.");
                }), _main!);
                break;
            case AnalyticsFetchStatus.Failure:
                Log.Info("Fetch failed for unknown reason");
                GetFirebaseConfig(service);
                break;
            case AnalyticsFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                GetFirebaseConfig(service);
                break;
        }
    }

    /// <summary>Reads the ten values into their fields; a switched-off banner or MREC goes at once.</summary>
    public void GetFirebaseConfig(IAnalyticsService service)
    {
        showAOA = service.GetBool(nameof(showAOA));
        showBanner = service.GetBool(nameof(showBanner));
        showMrec = service.GetBool(nameof(showMrec));
        interTimeCap = WholeNumber(service.GetDouble(nameof(interTimeCap)));
        interLevelStartShow = WholeNumber(service.GetDouble(nameof(interLevelStartShow)));
        interLevelStepShow = WholeNumber(service.GetDouble(nameof(interLevelStepShow)));
        levelShowPopupMidweekSale = WholeNumber(service.GetDouble(nameof(levelShowPopupMidweekSale)));
        daysShowBonusBall = WholeNumber(service.GetDouble(nameof(daysShowBonusBall)));
        amountBallBonus = WholeNumber(service.GetDouble(nameof(amountBallBonus)));
        levelShowBonusBall = WholeNumber(service.GetDouble(nameof(levelShowBonusBall)));
        if (!showBanner) ServicesFacade.Current?.DestroyBanner();
        if (!showMrec) ServicesFacade.Current?.DestroyMREC();
        string values = "Get variable firebase:\n"
            + $"--show AOA[{showAOA}]\n--show banner[{showBanner}]\n--show mrec[{showMrec}]\n"
            + $"--inter time cap[{interTimeCap}]\n--inter level start show[{interLevelStartShow}]\n--inter level step show[{interLevelStepShow}]\n"
            + $"--LevelShowPopupMidweekSale[{levelShowPopupMidweekSale}]\n--daysShowBonusBall[{daysShowBonusBall}]\n"
            + $"--amountBallBonus[{amountBallBonus}]\n--levelShowBonusBall[{levelShowBonusBall}]\n";
        // The values are read again after the fetch is activated: the log shows them when they changed.
        if (values == _loggedValues) return;
        _loggedValues = values;
        Log.Info(values);
    }

    private string? _loggedValues;

    /// <summary>A remote number cut to a whole number (45.9 gives 45), held within the int range.</summary>
    public static int WholeNumber(double value) => (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);

    /// <summary>Live and ready for events; a missing object counts as not ready.</summary>
    internal static bool IsReady => LiveObject.IsLive(current) && current!.isInit_firebase;

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Firebase_Analytics? current;
        public IAnalyticsService? Service;
        public PreferenceStore? _madeFor;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

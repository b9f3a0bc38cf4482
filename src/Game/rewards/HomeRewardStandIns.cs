using Vantor;

// A thin stand-in of the leaderboard page that the home screen calls, until it is built.

/// <summary>The leaderboard page: with nothing to load, selecting its tab gives the home its input back at once.</summary>
public sealed class PopupLeaderboard : Component
{
    private static PopupLeaderboard? _instance;

    public static PopupLeaderboard? Instance => LiveObject.IsLive(_instance) ? _instance : null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void OnTabSelect(int tab)
    {
        var home = MapController.Instance?.CanvasGroupHome;
        if (home != null) home.blocksRaycasts = true;
    }
}

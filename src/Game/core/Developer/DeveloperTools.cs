using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

/// <summary>
/// The developer objects of the map and the level scene, made only in a --developer run: the hidden tap
/// target with the developer panel, and in a level the Win and Lose buttons, the video-mode widgets and the
/// P pause. A normal run makes none of them. The game's code hands in what makes them as it loads.
/// </summary>
public static class DeveloperTools
{
    /// <summary>Names of the developer objects, so a test can look for them.</summary>
    public const string TapTarget = "HackTap", Panel = "UIHack", CanvasName = "DeveloperCanvas", Widgets = "DeveloperWidgets", WinButton = "WinHack",
        LoseButton = "LoseHack", PauserName = "Pauser", TestName = "Test";

    // The game's maker of the developer objects, handed in once when the game's code loads.
    private static IDeveloperObjects? _maker;

    public static void Use(IDeveloperObjects maker) => _maker = maker;

    /// <summary>The saved switch of the random-bubble marks; it counts only in a --developer run.</summary>
    public static bool IsShowRandomBubble
    {
        get => HostServices.Developer && CustomPlayerPrefs.GetBool(SavedKeys.ShowRandomBubble, false);
        set => CustomPlayerPrefs.SetBool(SavedKeys.ShowRandomBubble, value);
    }

    /// <summary>On the map: taps on the star count at the top bar's right end open the panel (the coins' plus stays free).</summary>
    public static void AddToMap(Host host, Node canvas)
    {
        if (host.Developer) _maker?.AddToMap(host, canvas);
    }

    /// <summary>
    /// In a level: taps on the header's level number open the panel; gives the Win and Lose buttons, which
    /// call win and lose (none in a normal run).
    /// </summary>
    public static (Node Win, Node Lose)? AddToLevel(Host host, Node canvas, Node header, Action win, Action lose, IEnumerable<Node> videoHidden, float lift = 0f) =>
        host.Developer ? _maker?.AddToLevel(host, canvas, header, win, lose, videoHidden, lift) : null;
}

/// <summary>What makes the developer objects of a scene in a --developer run.</summary>
public interface IDeveloperObjects
{
    void AddToMap(Host host, Node canvas);

    (Node Win, Node Lose) AddToLevel(Host host, Node canvas, Node header, Action win, Action lose, IEnumerable<Node> videoHidden, float lift);
}

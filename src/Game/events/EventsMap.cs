using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Events;

/// <summary>The home map as the event buttons and windows see it.</summary>
public interface IEventsMap
{
    /// <summary>The Stairway's time left.</summary>
    string StrTimeLeft { get; }

    /// <summary>The treasure hunt's time left.</summary>
    string StrTimeLeftHunt { get; }

    /// <summary>The left column of event buttons built again.</summary>
    void RefreshLeftColumn();

    void StartOnTreasureHunt();
}

public static class EventsMap
{
    /// <summary>The home map's controller, set by it while it lives; the shops see the same one.</summary>
    public static Component? Map { get => MonetisationMap.Map; set => MonetisationMap.Map = value; }

    /// <summary>The running home map; none once its scene has gone.</summary>
    public static IEventsMap? Current => Map is IEventsMap m && LiveObject.IsLive(Map) ? m : null;
}

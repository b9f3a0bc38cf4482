namespace Tessaril.Game.Tests.Core;

/// <summary>The shared test host with the clock of the core tests; a restart is a new host on the same directory.</summary>
public sealed class TestHosts(DateTime? utc = null, TimeSpan? localOffset = null)
    : GameTestHost(utc ?? new DateTime(2024, 3, 7, 18, 5, 9, DateTimeKind.Utc), localOffset)
{
    /// <summary>Collects the log lines written while it lives.</summary>
    public static LogCapture CaptureLog() => new();
}

namespace Tessaril.Engine.Core;

/// <summary>The one wall clock of the game. Tests swap in a <see cref="ManualClock"/> to move the date.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told. Local time is UTC plus a fixed offset.</summary>
public sealed class ManualClock : IWallClock
{
    public ManualClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        Utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime Utc { get; set; }
    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow => Utc;
    public DateTime Now => DateTime.SpecifyKind(Utc + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan span) => Utc += span;
}

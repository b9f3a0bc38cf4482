namespace Tessaril.Engine.Tween;

/// <summary>
/// The clock of an idle animation that loops for ever and is drawn from its time in the loop (a
/// pulse, a beat, a sway): it runs while the player is about and, once the host has settled, runs
/// on to the loop's rest point and holds there until input comes, so the picture goes still.
/// </summary>
public struct IdleLoop
{
    /// <summary>Seconds into the loop, always in 0 up to the period.</summary>
    public float Time { get; private set; }

    /// <summary>Held at the rest point.</summary>
    public bool Resting { get; private set; }

    /// <summary>
    /// Moves the clock on by a frame; <paramref name="rest"/> is the time in the loop whose pose is the
    /// rest pose, and with <paramref name="restsPerLoop"/> above 1 the loop passes that many rest poses
    /// evenly spaced (a sway is upright twice a loop). Returns the time to draw.
    /// </summary>
    public float Advance(float dt, bool settled, float period, float rest = 0f, int restsPerLoop = 1)
    {
        if (period <= 0f) return Time;
        if (!settled) Resting = false;
        else if (Resting) return Time;
        else
        {
            // The next rest point ahead, in this loop or the next.
            float spacing = period / Math.Max(1, restsPerLoop);
            float ahead = ((rest - Time) % spacing + spacing) % spacing;
            if (ahead <= 0f) ahead = spacing;
            if (dt >= ahead)
            {
                float k = MathF.Round((Time + ahead - rest) / spacing);
                Time = ((rest + k * spacing) % period + period) % period;
                Resting = true;
                return Time;
            }
        }
        Time = (Time + dt) % period;
        return Time;
    }
}

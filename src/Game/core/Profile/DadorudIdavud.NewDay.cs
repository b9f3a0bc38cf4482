using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

// The new-day reset while the game runs: the load runs it at start-up; the map's clock, every map visit and
// every level start run it again once the UTC day has turned, so a player who keeps the game open past
// midnight gets the same new day as one who restarts.
public partial class DadorudIdavud
{
    /// <summary>The UTC day the new-day reset last ran for in this run.</summary>
    private DateTime _dayChecked;

    /// <summary>Raised after the new-day reset has cleared the day's counts, so that open panels show them.</summary>
    public event Action? NewDayEvent;

    /// <summary>Runs the new-day reset when the UTC day has turned since it last ran; otherwise does nothing.</summary>
    public void CheckNewDay()
    {
        if (!IsLoaded || Now.Date == _dayChecked) return;
        OnCheckNewDay();
    }

    /// <summary>What a restart on a new day also clears: the lucky wheel may open by itself again.</summary>
    private void OnNewDayInRun()
    {
        isAutoShowSpin = false;
        var handlers = NewDayEvent;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "new day listener"); }
        }
    }
}

using System.Collections;
using Vantor;

// A thin stand-in of the daily reward that the home screen calls, until it is built.

/// <summary>The daily reward's check at each home visit: nothing is due here yet.</summary>
public sealed class DailyRewardGUIController : Component
{
    public IEnumerator IEStartCheck()
    {
        yield break;
    }
}

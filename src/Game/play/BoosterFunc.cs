/*
 * Holds one booster's count and keeps it in step with the saved preferences. Enumerate must come
 * first, because the save key is built from the id; after that both add methods go through
 * SetCount, which clamps, stores and announces.
 */
namespace Vantor;

/// <summary>
/// A booster with the player's saved count under "booster_id_" + its catalogue id. Counts are stored
/// only while the profile exists and saves.
/// </summary>
public class BoosterFunc : Component
{
    public const string SaveKeyPrefix = "booster_id_";

    public int id = int.MinValue;

    public event Action<int>? ChangeCountEvent;
    public event Action? ChangeImageCountEvent;
    public event Action<int>? LoadEvent;

    public int ID => id;
    public int Count { get; private set; }
    public string SaveKey => SaveKeyPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool Saving => DadorudIdavud.Instance is { IsAlive: true, saveData: true };

    public void Enumerate(int newId)
    {
        id = newId;
        LoadCount();
    }

    public void LoadCount()
    {
        var prefs = Host.Current?.Prefs;
        // A negative stored value loads as 0, and so does any count while the profile isn't
        // saving.
        Count = Saving && prefs != null ? Math.Max(0, prefs.GetInt(SaveKey, 0)) : 0;
        LoadEvent?.Invoke(Count);
    }

    public void SaveCount()
    {
        if (Saving) Host.Current?.Prefs.SetInt(SaveKey, Count);
    }

    public void SetCount(int count)
    {
        count = Math.Max(0, count);
        // An unchanged count is neither saved nor announced: adding -3 to 0 clamps to 0 and stops
        // here.
        if (count == Count) return;
        Count = count;
        SaveCount();
        ChangeCountEvent?.Invoke(Count);
    }

    public void AddCount(int count)
    {
        SetCount(Count + count);
        // Raised even when SetCount returned early.
        ChangeImageCountEvent?.Invoke();
    }

    public void AddCountBoosterPack(int count)
    {
        SetCount(Count + count);
        ChangeImageCountEvent?.Invoke();
    }

    public override string ToString() => $"{Node?.Name} : {Count} items";
}

using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

public enum HardMode { Easy = 0, Hard = 1 }

/// <summary>One level's best stars, as exchanged with the user-data service.</summary>
public sealed class LevelProcess
{
    public int Level;
    public int Stars;

    public LevelProcess() { }

    public LevelProcess(int level, int stars)
    {
        Level = level;
        Stars = stars;
    }
}

/// <summary>What one pack of a booster gives.</summary>
public sealed class BoosterPack
{
    /// <summary>Catalogue id of the booster.</summary>
    public int boosterId;
    public int count;

    [System.Text.Json.Serialization.JsonIgnore]
    public IBoosterCount? boosterFunc;
}

/// <summary>The booster packs of the profile: four entries, bomb, beam shot, fire row, rainbow.</summary>
public sealed class BoosterPackData : IDataAsset
{
    public const string ResourcePath = "Data/BoosterPackData";

    public List<BoosterPack> lstBoosterPack = new();

    public void OnLoaded(string file) => lstBoosterPack = DataRecords.Usable(lstBoosterPack, file, nameof(lstBoosterPack));
}

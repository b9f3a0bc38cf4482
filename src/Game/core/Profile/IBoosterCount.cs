namespace Tessaril.Game.Core;

/// <summary>A booster's saved count as the grants see it: the packs, the shops and the reward lists.</summary>
public interface IBoosterCount
{
    /// <summary>The catalogue id.</summary>
    int ID { get; }

    bool IsAlive { get; }

    /// <summary>Reads the stored count again.</summary>
    void LoadCount();

    /// <summary>A reward grant (positive) under the booster's own rules.</summary>
    void AddCount(int delta);

    /// <summary>Packs and shops: no tutorial or gauge rule.</summary>
    void AddCountBoosterPack(int delta);
}

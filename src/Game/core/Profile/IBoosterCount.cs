namespace Tessaril.Game.Core;

/// <summary>A booster's saved count as the grants see it: the packs, the shops and the reward lists.</summary>
public interface IBoosterCount
{
    /// <summary>The catalogue id.</summary>
    int ID { get; }

    /// <summary>The count as last read or set.</summary>
    int Count { get; }

    bool IsAlive { get; }

    /// <summary>Takes the catalogue id and reads its saved count.</summary>
    void Enumerate(int newId);

    /// <summary>Reads the stored count again.</summary>
    void LoadCount();

    /// <summary>Sets and saves the count (a downloaded record).</summary>
    void SetCount(int newCount);

    /// <summary>A reward grant (positive) under the booster's own rules.</summary>
    void AddCount(int delta);

    /// <summary>Packs and shops: no tutorial or gauge rule.</summary>
    void AddCountBoosterPack(int delta);
}

namespace Tessaril.Game.Core;

/// <summary>Kinds of reward.</summary>
public enum GiftType { Coins = 0, ItemBomb = 1, ItemRainbow = 2, ItemBeamShoot = 3, ItemLightning = 4, ItemBoxGift = 5, None = 6 }

/// <summary>A reward: its kind, its amount and, for a gift box, its contents.</summary>
public class Gift
{
    public GiftType type;
    public int value;
    public Gift[] giftsBox = [];

    public Gift() { }

    public Gift(GiftType type, int value)
    {
        this.type = type;
        this.value = value;
    }

    /// <summary>A copy with the same fields; the box contents are shared.</summary>
    public virtual Gift Clone() => new() { type = type, value = value, giftsBox = giftsBox };

    public override string ToString() => $"{type} x{value}";
}

using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>Every pack of the shops and offers. The value's name is also the product's id text.</summary>
public enum IAP_Product : byte
{
    tsrl_removeads = 0,
    tsrl_coinpack1 = 1,
    tsrl_coinpack2 = 2,
    tsrl_coinpack3 = 3,
    tsrl_coinpack4 = 4,
    tsrl_coinpack5 = 5,
    tsrl_coinpack6 = 6,
    tsrl_coinpack7 = 7,
    tsrl_starterpack = 8,
    tsrl_premiumpass = 9,
    tsrl_bubbpack = 10,
    tsrl_greatpack = 11,
    tsrl_specialpack = 12,
    tsrl_superpack = 13,
    tsrl_enchantpack = 14,
    tsrl_piggybank = 15,
    tsrl_supersale = 16,
    tsrl_offer1 = 17,
    tsrl_offer2 = 18,
    tsrl_offer3 = 19,
    tsrl_offerall1 = 20,
    tsrl_offer4 = 21,
    tsrl_offer5 = 22,
    tsrl_offer6 = 23,
    tsrl_offerall2 = 24,
    None = 99,
}

/// <summary>One row of the product table: what a pack grants.</summary>
public sealed class IAPConfig
{
    /// <summary>The row's position in the table.</summary>
    public int Id;
    public IAP_Product idProduct = IAP_Product.None;

    /// <summary>The pack's display name, the title of the pack contents popup.</summary>
    public string nameProduct = "";
    public bool isRemoveAdsPack;
    public bool isOpenPremiumPass;
    public bool isHaveItems;

    /// <summary>Coins the pack adds (0 or less: none).</summary>
    public int coinAdd;
    public List<BoosterPack> lstBoosterPack = new();

    /// <summary>Kept in the row; nothing reads it.</summary>
    public int price;

    /// <summary>The coins are doubled while the midweek sale allows it.</summary>
    public bool canX2MidweekSale;
}

/// <summary>
/// The product table "Data/ProductData". A product without a row, or with more than one, is an error
/// at load naming it; the first row of a product is the one used.
/// </summary>
public sealed class InAppProductData : IDataAsset
{
    public const string ResourcePath = "Data/ProductData";

    public IAPConfig[] arrIapConfig = [];

    /// <summary>The running game's table, loaded once on first use (null when it cannot be read).</summary>
    public static InAppProductData? iapAsset => HostServices.TryLoad<InAppProductData>(ResourcePath);

    public void OnLoaded(string file)
    {
        arrIapConfig = DataRecords.Usable(arrIapConfig, file, nameof(arrIapConfig)).ToArray();
        OnChangeValued();
        foreach (var row in arrIapConfig)
            row.lstBoosterPack = DataRecords.Usable(row.lstBoosterPack, file, $"{nameof(arrIapConfig)}[{row.Id}].{nameof(IAPConfig.lstBoosterPack)}");
        foreach (var product in Enum.GetValues<IAP_Product>())
        {
            if (product == IAP_Product.None) continue;
            int rows = arrIapConfig.Count(r => r.idProduct == product);
            if (rows == 0) Log.Error($"{file}: no row for product {product}; it cannot be granted");
            else if (rows > 1) Log.Error($"{file}: {rows} rows for product {product}; the first is used");
        }
    }

    /// <summary>Numbers the rows by their position.</summary>
    public void OnChangeValued()
    {
        for (int i = 0; i < arrIapConfig.Length; i++) arrIapConfig[i].Id = i;
    }

    /// <summary>The first row of the product, or null when it has none.</summary>
    public static IAPConfig? GetProduct(IAP_Product product)
    {
        var table = iapAsset;
        if (table == null) return null;
        foreach (var row in table.arrIapConfig)
            if (row.idProduct == product) return row;
        return null;
    }
}

using System.Text.Json.Serialization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>One tier of a timed offer: its pack and what the tier pays once the pack is granted.</summary>
public sealed class Rewards
{
    public IAP_Product iapNames = IAP_Product.None;
    public GiftType[] types = [];
    public int[] amounts = [];
    /// <summary>The tier's price label in its panel (set when the panel is built).</summary>
    [JsonIgnore]
    public Text? txtPrice;
}

/// <summary>One reward variant of a timed offer: its tiers, the last being the "all" tier.</summary>
public sealed class OfferVariantData
{
    public List<Rewards> rewards = new();
}

/// <summary>One pack banner of the out-of-moves popup: its pack, pictures and text colour.</summary>
public sealed class DataBannerIAP
{
    public IAP_Product IAPProduct = IAP_Product.None;
    public string SprTitle = "";
    public string SprBanner = "";
    public string SprItems = "";
    public string ColorText = "#FFFFFF";
}

/// <summary>
/// The timed offers' tiers (two variants each) and the out-of-moves popup's pack banners, from
/// "Data/OfferData". A tier whose kinds and amounts differ in length, or a tier or banner naming a
/// product without a row, is dropped at load with a line naming it.
/// </summary>
public sealed class OfferData : IDataAsset
{
    public const string ResourcePath = "Data/OfferData";

    public List<OfferVariantData> allInOne = new();
    public List<OfferVariantData> aBigStep = new();
    public List<DataBannerIAP> lstDataBanner = new();

    public static OfferData? Current => HostServices.TryLoad<OfferData>(ResourcePath);

    public void OnLoaded(string file)
    {
        allInOne = Variants(allInOne, file, nameof(allInOne));
        aBigStep = Variants(aBigStep, file, nameof(aBigStep));
        lstDataBanner = DataRecords.Usable(lstDataBanner, file, nameof(lstDataBanner))
            .Where((b, i) => Known(b.IAPProduct, file, $"{nameof(lstDataBanner)}[{i}]")).ToList();
    }

    private static List<OfferVariantData> Variants(List<OfferVariantData> variants, string file, string field)
    {
        var kept = DataRecords.Usable(variants, file, field);
        for (int v = 0; v < kept.Count; v++)
        {
            string at = $"{field}[{v}]";
            kept[v].rewards = DataRecords.Usable(kept[v].rewards, file, at + ".rewards").Where((r, i) =>
            {
                string tier = $"{at}.rewards[{i}]";
                r.types ??= [];
                r.amounts ??= [];
                if (r.types.Length != r.amounts.Length)
                {
                    Log.Error($"data file {file}: {tier} ({r.iapNames}) has {r.types.Length} types for {r.amounts.Length} amounts; tier dropped");
                    return false;
                }
                return Known(r.iapNames, file, tier);
            }).ToList();
        }
        if (kept.Count < 2) Log.Error($"data file {file}: {field} has {kept.Count} reward variants for 2; the missing ones offer nothing");
        return kept;
    }

    private static bool Known(IAP_Product product, string file, string where)
    {
        if (product != IAP_Product.None && InAppProductData.GetProduct(product) != null) return true;
        Log.Error($"data file {file}: {where} names product {product}, which has no row in {InAppProductData.ResourcePath}; dropped");
        return false;
    }
}

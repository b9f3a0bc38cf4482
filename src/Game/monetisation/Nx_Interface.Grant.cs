using Tessaril.Engine.Core;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>The pack grant and the pack events.</summary>
public sealed partial class Nx_Interface
{
    public const string CoinFlowBuyIap = "buy_iap_coin";

    /// <summary>At the start of the starter pack's grant.</summary>
    public static event Action? OnBoughtStarterPack { add => S.OnBoughtStarterPack += value; remove => S.OnBoughtStarterPack -= value; }

    /// <summary>A remove-ads pack has turned ads off.</summary>
    public static event Action? OnRemoveSuccess { add => S.OnRemoveSuccess += value; remove => S.OnRemoveSuccess -= value; }

    /// <summary>A pack has unlocked the premium track of the season pass.</summary>
    public static event Action? OnOpenPremiumPass { add => S.OnOpenPremiumPass += value; remove => S.OnOpenPremiumPass -= value; }

    /// <summary>The coins of this grant are doubled by the midweek sale; emptied at the end of every grant.</summary>
    public static event Action? OnBoughtCoinPackX2 { add => S.OnBoughtCoinPackX2 += value; remove => S.OnBoughtCoinPackX2 -= value; }

    /// <summary>Near the end of every grant, with the granted product.</summary>
    public static event Action<IAP_Product>? OnBoughtIAPSuccess { add => S.OnBoughtIAPSuccess += value; remove => S.OnBoughtIAPSuccess -= value; }

    /// <summary>The result popup of a pack granted inside a running level was closed.</summary>
    public static event Action<IAP_Product>? OnBoughtAndGifted { add => S.OnBoughtAndGifted += value; remove => S.OnBoughtAndGifted -= value; }

    /// <summary>
    /// A buy button's grant. With the setting store "free" the store window offers the pack and Get grants
    /// it; with "off" (the default) the window says the pack is not available and nothing is granted.
    /// </summary>
    public void GrantPack(IAP_Product product)
    {
        var row = InAppProductData.GetProduct(product);
        if (row == null)
        {
            Refuse(product);
            return;
        }
        if (!ServiceSettings.FreeStore)
        {
            Log.Info($"pack {product}: the store is off in this build; nothing granted");
            EndGrant();
            StoreWindow.ShowNotAvailable(row);
            return;
        }
        bool shown = StoreWindow.ShowOffer(row, get: () =>
        {
            if (!IsAlive) return;
            iap_Product = product;
            PurchaseSuccessCallback();
        }, cancel: EndGrant);
        if (!shown) EndGrant();
    }

    private static void Refuse(IAP_Product product)
    {
        Log.Error($"pack {product}: no row in {InAppProductData.ResourcePath}; nothing granted");
        EndGrant();
    }

    /// <summary>The pack grant of <see cref="iap_Product"/>: flags, coins, boosters, events and the result popup.</summary>
    public void PurchaseSuccessCallback()
    {
        var product = iap_Product;
        var row = InAppProductData.GetProduct(product);
        var profile = DadorudIdavud.Instance;
        if (row == null)
        {
            Refuse(product);
            return;
        }
        if (!LiveObject.IsLive(profile))
        {
            Log.Error($"pack {product}: no player profile; nothing granted");
            EndGrant();
            return;
        }

        bool contentsPopup = false;
        int coins = row.coinAdd;
        if (product == IAP_Product.tsrl_starterpack)
        {
            profile!.IsBoughtStarterPack = true;
            profile.CountShowPackNormal = 0;
            Raise(S.OnBoughtStarterPack, "OnBoughtStarterPack");
            contentsPopup = true;
        }
        switch (product)
        {
            case IAP_Product.tsrl_bubbpack: profile!.IsBoughtBubbPack = true; contentsPopup = true; break;
            case IAP_Product.tsrl_greatpack: profile!.IsBoughtGreatPack = true; contentsPopup = true; break;
            case IAP_Product.tsrl_specialpack: profile!.IsBoughtSpecialPack = true; contentsPopup = true; break;
            case IAP_Product.tsrl_superpack: profile!.IsBoughtSuperiorPack = true; contentsPopup = true; break;
            case IAP_Product.tsrl_enchantpack: profile!.IsBoughtEnchantingPack = true; contentsPopup = true; break;
            case IAP_Product.tsrl_supersale: profile!.IsBoughtSuperSalePack = true; contentsPopup = true; break;
            case IAP_Product.tsrl_piggybank:
                // The bank's own coins; the product row is shared and stays as loaded.
                coins = profile!.CoinCollectedPiggyBank;
                profile.OnResetPiggyBank();
                SoundMaster.Instance?.PlaySoundBuyPiggy();
                break;
        }
        if (row.isRemoveAdsPack)
        {
            ShowAds.DesTroyBanner();
            VariableSystem.isRemoveAds = true;
            Raise(S.OnRemoveSuccess, "OnRemoveSuccess");
        }
        if (row.isOpenPremiumPass)
        {
            profile!.IsUnlockedPremiumPass = true;
            Raise(S.OnOpenPremiumPass, "OnOpenPremiumPass");
        }

        var gifts = new List<Gift>();
        if (coins > 0)
        {
            var midweek = MidweekSaleController.instance;
            if (row.canX2MidweekSale && LiveObject.IsLive(midweek) && midweek!.IsAllowBuyX2Of(product))
            {
                Raise(S.OnBoughtCoinPackX2, "OnBoughtCoinPackX2");
                coins *= 2;
            }
            profile!.AddCoins(coins);
            gifts.Add(new Gift(GiftType.Coins, coins));
            LogManager.LogResource(FlowType.source, CurrencyType.Coin, coins, CoinFlowBuyIap, profile.TopPassedLevel + 1);
        }
        if (row.isHaveItems)
            foreach (var pack in row.lstBoosterPack)
            {
                var booster = BoosterOf(profile!, pack.boosterId);
                if (booster == null)
                {
                    Log.Warning($"pack {product}: no booster {pack.boosterId}; its {pack.count} not granted");
                    continue;
                }
                booster.LoadCount();
                booster.AddCountBoosterPack(pack.count);
                gifts.Add(GetGift((int)CatalogueCheck.FooterTypeOf(pack.boosterId), pack.count));
            }

        Raise(S.OnBoughtIAPSuccess, product, "OnBoughtIAPSuccess");

        if (Host.Scenes.Active.BuildIndex > 0)
        {
            if (contentsPopup)
            {
                var gui = BubblesGuiController.Instance;
                gui?.ShowPopupGiftPack();
                var popup = PopupShowGiftPack.instance;
                if (gui != null && LiveObject.IsLive(popup)) popup!.OnShow(gifts, row.nameProduct);
            }
            // A pack with nothing of its own (an offer's tier pays and shows its list in its own window) shows no result.
            else if (product != IAP_Product.tsrl_piggybank && (gifts.Count > 0 || row.isRemoveAdsPack || row.isOpenPremiumPass))
            {
                PopupPurchaseSuccess.Prefab.Instance?.OnShow(row, coins);
            }
        }
        Log.Info("Purchase success");
        EndGrant();
    }

    /// <summary>
    /// The end of a grant, granted or not: the doubling event loses its subscribers, no midweek pack stays
    /// in purchase and no remove-ads bonus stays promised, so a later grant of another pack cannot pay double
    /// and a cancelled one pays nothing later.
    /// </summary>
    private static void EndGrant()
    {
        S.OnBoughtCoinPackX2 = null;
        if (LiveObject.IsLive(DadorudIdavud.Instance)) DadorudIdavud.Instance!.IsBuyRemoveAdsWithOffer = false;
        var midweek = MidweekSaleController.instance;
        if (LiveObject.IsLive(midweek)) midweek!.CurrentPackInPurchase = null;
    }

    /// <summary>The booster with the catalogue id: the catalogue's own when loaded (the footer listens to it), else the profile's.</summary>
    private static IBoosterCount? BoosterOf(DadorudIdavud profile, int id)
    {
        var set = GameConstructSet.Instance?.GOSet;
        if (set != null)
            foreach (var b in CatalogueBoosters.Of(set))
                if (b.ID == id) return b;
        foreach (var pack in profile.lstBoosterPack)
            if (pack?.boosterFunc is IBoosterCount b && b.ID == id) return b;
        return null;
    }

    /// <summary>A gift of the booster kind of a footer type: bomb, rainbow, beam, and fire row for any other.</summary>
    public static Gift GetGift(int footerType, int count) => (FooterBoosterType)footerType switch
    {
        FooterBoosterType.BOOMB => new Gift(GiftType.ItemBomb, count),
        FooterBoosterType.MULTI => new Gift(GiftType.ItemRainbow, count),
        FooterBoosterType.LAZE => new Gift(GiftType.ItemBeamShoot, count),
        _ => new Gift(GiftType.ItemLightning, count),
    };

    /// <summary>Raises <see cref="OnBoughtAndGifted"/> with the granted product when it has subscribers.</summary>
    public void OnBoughtAndGiftedIAP()
    {
        if (S.OnBoughtAndGifted != null) Raise(S.OnBoughtAndGifted, iap_Product, "OnBoughtAndGifted");
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, what + " handler"); }
        }
    }

    private static void Raise(Action<IAP_Product>? handlers, IAP_Product product, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<IAP_Product>)d)(product); }
            catch (Exception e) { Log.Exception(e, what + " handler"); }
        }
    }
}

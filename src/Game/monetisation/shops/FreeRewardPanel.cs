using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The daily free rewards: up to ten rewarded ads a day, each worth ten coins, with a booster pack drawn
/// from a pool on the fifth and the tenth. Pays one reward and lays out the panel that offers them, the
/// same in the shops and the free-coins window.
/// </summary>
public static class FreeRewardPanel
{
    public const int RewardsADay = 10;
    public const int Coins = 10;
    public const string CoinFlow = "freecoins";
    public const string InfoShop = "You can get 10 coins and random bonus!";
    public const string InfoFreeCoins = "10 times every day!\nYou can get 10 coins and random bonus!";
    public const string InfoDone = "Come back tomorrow!";
    public const string PlacementFreeReward = "Rw_FreeRewardOnMap";

    /// <summary>The rewards of the day that add a booster pack.</summary>
    public static bool GivesPack(int count) => count == 5 || count == 10;

    /// <summary>The watch button's text: the verb and today's count in the smaller size.</summary>
    public static string ButtonText(string verb, int count) =>
        verb + " <size=62>(" + count.ToString(CultureInfo.InvariantCulture) + "/10)</size>";

    /// <summary>
    /// Lays the panel out for today's count: the fill, the two gift boxes (gone once the 5th and the 10th are
    /// taken), the watch button while rewards are left, the info text and the button's text.
    /// </summary>
    public static void Show(int count, Image? fill, Node?[] boxes, Node? button, Text? info, Text? buttonText, bool inShop)
    {
        if (fill != null) fill.fillAmount = Math.Clamp(count / (float)RewardsADay, 0f, 1f);
        for (int i = 0; i < boxes.Length; i++) boxes[i]?.SetActive(true);
        if (count >= 5 && boxes.Length > 0) boxes[0]?.SetActive(false);
        if (count >= 10 && boxes.Length > 1) boxes[1]?.SetActive(false);
        button?.SetActive(count < RewardsADay);
        if (info != null) info.text = count < RewardsADay ? (inShop ? InfoShop : InfoFreeCoins) : InfoDone;
        if (buttonText != null && count < RewardsADay) buttonText.text = ButtonText(inShop ? "Free" : "Watch", count);
    }

    /// <summary>
    /// Pays the next free reward of the day: the count, ten coins with their record and, on the 5th and the
    /// 10th, one pack drawn from the pool. Gives the gifts paid, in order. An empty pool pays the coins only.
    /// </summary>
    public static List<Gift> Pay(DadorudIdavud profile, IReadOnlyList<BoosterPack> pool)
    {
        var gifts = new List<Gift>();
        profile.FreeRewardCount += 1;
        profile.AddCoins(Coins);
        LogManager.LogResource(FlowType.source, CurrencyType.Coin, Coins, CoinFlow, profile.TopPassedLevel + 1);
        gifts.Add(new Gift(GiftType.Coins, Coins));
        int count = profile.FreeRewardCount;
        if (!GivesPack(count)) return gifts;
        var packs = pool.Where(b => b?.boosterFunc != null).ToList();
        if (packs.Count == 0)
        {
            Log.Warning($"free reward {count}: no booster pack to draw from; the coins alone are paid");
            return gifts;
        }
        var pack = packs[GameRandom.Range(0, packs.Count)];
        IBoosterCount booster = pack.boosterFunc!;
        booster.LoadCount();
        booster.AddCountBoosterPack(pack.count);
        gifts.Add(new Gift(GiftKindOf(booster.ID), pack.count));
        return gifts;
    }

    /// <summary>The reward kind of a booster by its catalogue id.</summary>
    public static GiftType GiftKindOf(int boosterId) => boosterId switch
    {
        300001 => GiftType.ItemRainbow,
        300002 => GiftType.ItemLightning,
        300003 => GiftType.ItemBeamShoot,
        _ => GiftType.ItemBomb,
    };

    /// <summary>One pack of each of the profile's boosters.</summary>
    public static List<BoosterPack> OnePackOfEach() =>
        (DadorudIdavud.Instance?.lstBoosterPack ?? new List<BoosterPack>())
            .Where(b => b != null)
            .Select(b => new BoosterPack { boosterId = b.boosterId, count = 1, boosterFunc = b.boosterFunc })
            .ToList();

    /// <summary>Opens the reward window with the gifts (no close action).</summary>
    public static void ShowGifts(List<Gift> gifts, bool turnOffMrecOnClose)
    {
        var gui = BubblesGuiController.Instance;
        gui?.ShowPopupGift(null);
        var popup = PopupShowGift.instance;
        if (gui != null && LiveObject.IsLive(popup)) popup!.OnShow(gifts, turnOffMrecOnClose, 0, -1, null);
    }
}

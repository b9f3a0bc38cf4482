using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The "All In One" offer: one of two reward variants with its tiers and the days and hours left. Starting
/// it after its pause begins a new 3-day run with the other variant; outside a run it closes at once.
/// </summary>
public class PopupAllInOneOffer : PopUpsController
{
    public const string KeyIdRewardAllInOne = "PopupAllInOneOffer_IdReward";

    public PopupAllInOneRewards? popupRw1, popupRw2;
    public Text? txtTime;
    public TimeSpan timeLeft;
    public DateTime endDate;

    /// <summary>The variant key: 0 shows the first panel, 1 the second.</summary>
    public virtual int IdReward
    {
        get => CustomPlayerPrefs.GetInt(KeyIdRewardAllInOne, 1);
        set => CustomPlayerPrefs.SetInt(KeyIdRewardAllInOne, value);
    }

    protected override void Start()
    {
        popupRw1?.Config(OnClose);
        popupRw2?.Config(OnClose);
        CheckShow();
    }

    public virtual void CheckShow()
    {
        if (CheckerNewIapOffers.IsReofferAllInOne)
        {
            CheckerNewIapOffers.SetEndDateAllInOne();
            FlipVariant();
        }
        if (!CheckerNewIapOffers.IsOfferAllInOne)
        {
            Close();
            return;
        }
        ShowVariant(CheckerNewIapOffers.EndDateAllInOne);
    }

    /// <summary>1 becomes 0, anything else 1.</summary>
    protected void FlipVariant() => IdReward = IdReward == 1 ? 0 : 1;

    protected void ShowVariant(DateTime end)
    {
        int id = IdReward;
        popupRw1?.Node.SetActive(id == 0);
        popupRw2?.Node.SetActive(id == 1);
        endDate = end;
        Open();
        UpdateTime();
    }

    /// <summary>Gone at once, before it is ever seen.</summary>
    public override void Close() => CloseWindowAtOnce(false);

    public virtual void OnClose(bool isBoughtAll)
    {
        if (isBoughtAll) CheckerNewIapOffers.IsBoughtAllInOneOffer = true;
        CloseWindow(true);
    }

    protected override void Update()
    {
        if (close) return;
        UpdateTime();
    }

    private void UpdateTime()
    {
        timeLeft = endDate - CheckerNewIapOffers.now;
        if (timeLeft.TotalSeconds <= 0)
        {
            CloseWindow(true);
            return;
        }
        if (txtTime != null) txtTime.text = CheckerNewIapOffers.DaysHours(timeLeft);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    public static readonly NodeTemplate Template = new("PopupAllInOne", parent =>
        OfferTemplates.Build<PopupAllInOneOffer>(parent, "PopupAllInOne", "All In One", OfferData.Current?.allInOne, ShopArt.SideAllInOne));
}

/// <summary>The "A Big Step" offer: as the all-in-one offer on its own keys, for players low on coins until the all-in-one was bought.</summary>
public sealed class PopupABigStepOffer : PopupAllInOneOffer
{
    public const string KeyIdRewardABigStep = "PopupABigStepOffer_IdReward";

    /// <summary>The coin balance at or under which the offer shows before it may show to everyone.</summary>
    public const int CoinsForOffer = 300;

    public override int IdReward
    {
        get => CustomPlayerPrefs.GetInt(KeyIdRewardABigStep, 1);
        set => CustomPlayerPrefs.SetInt(KeyIdRewardABigStep, value);
    }

    public override void CheckShow()
    {
        if (!CheckerNewIapOffers.IsShowABigStep && (DadorudIdavud.Instance?.Coins ?? 0) > CoinsForOffer)
        {
            Close();
            return;
        }
        if (CheckerNewIapOffers.IsReofferABigStep)
        {
            CheckerNewIapOffers.SetEndDateABigStep();
            FlipVariant();
        }
        if (!CheckerNewIapOffers.IsOfferABigStep)
        {
            Close();
            return;
        }
        ShowVariant(CheckerNewIapOffers.EndDateABigStep);
    }

    public override void OnClose(bool isBoughtAll)
    {
        if (isBoughtAll) CheckerNewIapOffers.IsBoughtABigStepOffer = true;
        CloseWindow(true);
    }

    public static new readonly NodeTemplate Template = new("PopupABigStep", parent =>
        OfferTemplates.Build<PopupABigStepOffer>(parent, "PopupABigStep", "A Big Step", OfferData.Current?.aBigStep, ShopArt.SideBigStep));
}

/// <summary>
/// One reward variant of a timed offer: its tiers, each bought through its pack. Once the pack is granted
/// the tier pays its own list and shows it; the last tier retires the offer.
/// </summary>
public sealed class PopupAllInOneRewards : Component
{
    public const string CoinFlow = "PopupAllInOneRewards";

    public Rewards[] rewards = [];
    public Rewards? currentReward;
    public Action<bool>? onBought;

    public PopupAllInOneRewards() => HookWhileEnabled(() => Nx_Interface.OnBoughtIAPSuccess += OnCompleteBuy, () => Nx_Interface.OnBoughtIAPSuccess -= OnCompleteBuy);

    public void Config(Action<bool> bought) => onBought = bought;

    protected override void Start()
    {
        foreach (var tier in rewards)
        {
            var price = LocalizePrice.PriceOf(tier.iapNames.ToString());
            if (price != null && tier.txtPrice != null) tier.txtPrice.text = price;
        }
    }

    public void OnClickBuy(int index)
    {
        if (index < 0 || index >= rewards.Length) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        currentReward = rewards[index];
        Nx_Interface.current?.GrantPack(currentReward.iapNames);
    }

    /// <summary>Pays the tier being bought once its pack is granted; a grant of any other product is not this tier's.</summary>
    public void OnCompleteBuy(IAP_Product product)
    {
        var tier = currentReward;
        var profile = DadorudIdavud.Instance;
        if (tier == null || product != tier.iapNames || !LiveObject.IsLive(profile)) return;
        var gifts = new List<Gift>();
        for (int k = 0; k < tier.types.Length; k++)
        {
            var type = tier.types[k];
            int amount = tier.amounts[k];
            if (type == GiftType.Coins) profile!.AddCoinTo(amount, CoinFlow);
            else profile!.AddBoosterPack(type, amount);
            gifts.Add(new Gift(type, amount));
        }
        FreeRewardPanel.ShowGifts(gifts, turnOffMrecOnClose: true);
        onBought?.Invoke(rewards.Length > 0 && tier == rewards[^1]);
    }
}

/// <summary>The map button of the all-in-one offer, with its days and hours left, shown while the offer runs.</summary>
public class ButtonAllInOneOffer : Component
{
    /// <summary>How long after the home start the button reads the offer (real seconds).</summary>
    public const float ConfigDelay = 0.5f;

    public Text? txtTime;
    public TimeSpan timeLeft;
    public DateTime endDate;

    protected virtual bool IsLive => CheckerNewIapOffers.IsOfferAllInOne;

    protected virtual DateTime EndDate => CheckerNewIapOffers.EndDateAllInOne;

    public void Config() => Tweens.DelayedCall(ConfigDelay, () =>
    {
        if (!IsAlive) return;
        endDate = EndDate;
        Node.SetActive(IsLive);
    }, ignoreTimeScale: true).SetTarget(Node);

    protected override void Update()
    {
        if (!IsLive)
        {
            Node.SetActive(false);
            return;
        }
        timeLeft = endDate - CheckerNewIapOffers.now;
        if (txtTime != null) txtTime.text = CheckerNewIapOffers.DaysHours(timeLeft);
    }

    public virtual void OnClickShowOffer()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowAllInOneOffer();
    }
}

/// <summary>The map button of the big-step offer.</summary>
public sealed class ButtonABigStepOffer : ButtonAllInOneOffer
{
    protected override bool IsLive => CheckerNewIapOffers.IsOfferABigStep;

    protected override DateTime EndDate => CheckerNewIapOffers.EndDateABigStep;

    public override void OnClickShowOffer()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowABigStepOffer();
    }
}

/// <summary>An empty marker of the offers' ad checks; it does nothing.</summary>
public sealed class CheckShowOfferAds : Component
{
}

/// <summary>Builds the timed offers' windows: the title, the clock and each variant's tiers, the last one larger.</summary>
public static class OfferTemplates
{
    public const float TierWidth = 560f, TierHeight = 128f, AllTierHeight = 168f;

    public static Node Build<T>(Node? parent, string name, string title, List<OfferVariantData>? variants, string icon)
        where T : PopupAllInOneOffer, new()
    {
        var w = WindowLook.Frame<T>(parent, name, new Vector2(640, 940), out var panel);
        WindowLook.Title(panel, title);
        ShopTemplates.Icon(panel.Node, "Icon", icon, new Vector2(0f, 0f), new Vector2(70, 30), 120f);
        var clock = WindowLook.Cell(panel.Node, "Clock", new Vector2(0.5f, 0.145f), new Vector2(220, 56));
        w.txtTime = WindowLook.Label(clock.Node, "Time", "", new Vector2(0.5f, 0.5f), new Vector2(200, 50), 32f);
        w.txtTime.wrap = false;
        w.popupRw1 = Variant(panel.Node, "Rewards1", variants is { Count: > 0 } ? variants[0] : null);
        w.popupRw2 = Variant(panel.Node, "Rewards2", variants is { Count: > 1 } ? variants[1] : null);
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    private static PopupAllInOneRewards Variant(Node panel, string name, OfferVariantData? data)
    {
        var node = new Node(name, panel);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(TierWidth, 700), new Vector2(0.5f, 0f));
        var layout = node.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Vertical;
        layout.Spacing = 14f;
        var panelRewards = node.AddComponent<PopupAllInOneRewards>();
        var tiers = (data?.rewards ?? new()).Select(r => new Rewards { iapNames = r.iapNames, types = r.types, amounts = r.amounts }).ToArray();
        for (int i = 0; i < tiers.Length; i++)
        {
            int index = i;
            tiers[i].txtPrice = Tier(node, tiers[i], last: i == tiers.Length - 1, () => panelRewards.OnClickBuy(index));
        }
        panelRewards.rewards = tiers;
        node.SetActive(false);
        return panelRewards;
    }

    /// <summary>A tier's card: its pack's name, what it pays and its buy button; returns the price label.</summary>
    private static Text Tier(Node parent, Rewards tier, bool last, Action buy)
    {
        float height = last ? AllTierHeight : TierHeight;
        var card = ShopTemplates.Card(parent, tier.iapNames.ToString(), new Vector2(TierWidth, height)).Node;
        if (last) card.GetComponent<Image>()!.color = Color.FromHex("#FFE9A8");
        var title = WindowLook.Label(card, "Title", InAppProductData.GetProduct(tier.iapNames)?.nameProduct ?? tier.iapNames.ToString(),
            Vector2.Zero, new Vector2(330, 40), last ? 32f : 28f);
        title.wrap = false;
        // The last tier's title sits below its tag.
        ShopTemplates.Left(title, new Vector2(24, last ? 62 : 30));
        var strip = new Node("Contents", card);
        strip.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20, last ? 114 : 84), new Vector2(360, 60), new Vector2(0f, 0.5f));
        var layout = strip.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Align = LayoutAlign.Start;
        layout.Spacing = 4f;
        for (int k = 0; k < tier.types.Length; k++)
        {
            if (tier.types[k] == GiftType.Coins) ShopTemplates.Amount(strip, GiftType.Coins, tier.amounts[k].ToString(CultureInfo.InvariantCulture), 76f);
            else ShopTemplates.Booster(strip, tier.types[k], tier.amounts[k]);
        }
        if (last) ShopTemplates.Tag(card, "Best value");
        var button = WindowLook.Button(card, "Buy", ShopTemplates.BuyText, new Vector2(1f, 0.5f), new Vector2(150, 80));
        button.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-96, 0);
        button.onClick += buy;
        return button.Node.Find("Label")!.GetComponent<Text>()!;
    }
}

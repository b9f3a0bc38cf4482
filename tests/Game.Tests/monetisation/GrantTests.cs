/*
 * Tests what a purchase gives: coins, boosters, profile flags, events, the popup that follows and
 * the records written to the log. The tests either use h.Grant, which carries a purchase through,
 * or call GrantPack, which opens the store window and waits for its buttons to be tapped. Expected
 * amounts are mostly read from the product table, so a changed price list does not break them,
 * while a few tests state their numbers outright. Subscribers go on static events of Nx_Interface,
 * and the tests add them after the host has been made.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

public sealed class GrantTests
{
    public enum Popup { Contents, Result, None }

    /// <summary>
    /// The packs that show their contents in a popup of their own. Expected tests this list first,
    /// and the remaining products fall to the result popup or to none.
    /// </summary>
    private static readonly IAP_Product[] BoosterPacks =
    [
        IAP_Product.tsrl_starterpack, IAP_Product.tsrl_bubbpack, IAP_Product.tsrl_greatpack, IAP_Product.tsrl_specialpack,
        IAP_Product.tsrl_superpack, IAP_Product.tsrl_enchantpack, IAP_Product.tsrl_supersale,
    ];

    /// <summary>
    /// Built from the enum, so a newly added product is tested without being listed here, and fails
    /// if it has no row in the table.
    /// </summary>
    public static TheoryData<IAP_Product> Products()
    {
        var data = new TheoryData<IAP_Product>();
        foreach (var p in Enum.GetValues<IAP_Product>())
            if (p != IAP_Product.None) data.Add(p);
        return data;
    }

    /// <summary>The piggy bank shows its own window; the offer rows carry nothing (their tiers pay and show their lists).</summary>
    private static Popup Expected(IAP_Product p) =>
        BoosterPacks.Contains(p) ? Popup.Contents
        : p is IAP_Product.tsrl_piggybank or >= IAP_Product.tsrl_offer1 and <= IAP_Product.tsrl_offerall2 ? Popup.None : Popup.Result;

    /// <summary>The flag of the profile a pack sets, by product.</summary>
    private static bool? Flag(DadorudIdavud pr, IAP_Product p) => p switch
    {
        IAP_Product.tsrl_starterpack => pr.IsBoughtStarterPack,
        IAP_Product.tsrl_bubbpack => pr.IsBoughtBubbPack,
        IAP_Product.tsrl_greatpack => pr.IsBoughtGreatPack,
        IAP_Product.tsrl_specialpack => pr.IsBoughtSpecialPack,
        IAP_Product.tsrl_superpack => pr.IsBoughtSuperiorPack,
        IAP_Product.tsrl_enchantpack => pr.IsBoughtEnchantingPack,
        IAP_Product.tsrl_supersale => pr.IsBoughtSuperSalePack,
        IAP_Product.tsrl_removeads => VariableSystem.isRemoveAds,
        IAP_Product.tsrl_premiumpass => pr.IsUnlockedPremiumPass,
        _ => null,
    };

    /// <summary>
    /// The ids under which booster counts are saved, as the end of the key: 300000 is stored under
    /// booster_id_300000.
    /// </summary>
    private static readonly int[] BoosterIds = [300000, 300001, 300002, 300003];

    [Theory]
    [MemberData(nameof(Products))]
    public void Every_product_grants_its_row_with_its_popup_and_events_in_order(IAP_Product product)
    {
        using var h = new StoreHost();
        var row = InAppProductData.GetProduct(product)!;
        Assert.NotNull(row);
        // Starting values other than 0, so that the resets checked at the end can be seen to
        // happen.
        h.Profile.CoinCollectedPiggyBank = 700;
        h.Profile.CountShowPackNormal = 3;
        int coins = h.Profile.Coins;
        var boosters = BoosterIds.ToDictionary(id => id, id => h.Prefs.GetInt("booster_id_" + id, 0));
        // Handlers write down the state at the moment they are called, which tests the order of
        // the work as well as the order of the events.
        var events = new List<string>();
        Nx_Interface.OnBoughtStarterPack += () => events.Add($"starter coins={h.Profile.Coins}");
        Nx_Interface.OnRemoveSuccess += () => events.Add($"removed ads={VariableSystem.isRemoveAds}");
        Nx_Interface.OnOpenPremiumPass += () => events.Add($"premium={h.Profile.IsUnlockedPremiumPass}");
        Nx_Interface.OnBoughtIAPSuccess += p => events.Add($"success {p} coins={h.Profile.Coins}");
        h.Profile.ChangeCoinsEvent += c => events.Add("coins");

        h.Grant(product);

        // The piggy bank pays what it has collected and not the amount of its row.
        int paid = product == IAP_Product.tsrl_piggybank ? 700 : row.coinAdd;
        Assert.Equal(coins + paid, h.Profile.Coins);
        // Checks all four boosters, also those the pack does not hold: their sum is 0 and the
        // count must not change. Summing allows for a row that lists the same booster twice.
        foreach (var id in BoosterIds)
            Assert.Equal(boosters[id] + row.lstBoosterPack.Where(b => b.boosterId == id).Sum(b => b.count), h.Prefs.GetInt("booster_id_" + id, 0));
        // Products without a flag give null and are skipped.
        if (Flag(h.Profile, product) is { } flag) Assert.True(flag);
        Assert.Equal(product, h.Facade.iap_Product);

        // For a starter pack bought with 500 coins that pays 1000, the list would begin with
        // starter coins=500 and end with coins and then success at coins=1500: its own event comes
        // before the payment, the success event after it.
        var expected = new List<string>();
        if (product == IAP_Product.tsrl_starterpack) expected.Add($"starter coins={coins}");
        if (row.isRemoveAdsPack) expected.Add("removed ads=True");
        if (row.isOpenPremiumPass) expected.Add("premium=True");
        // A pack that pays no coins must not raise the coin event at all.
        if (paid > 0) expected.Add("coins");
        expected.Add($"success {product} coins={coins + paid}");
        Assert.Equal(expected, events);

        var popup = h.ContentsPopup != null ? Popup.Contents : h.ResultPopup != null ? Popup.Result : Popup.None;
        // The contents popup is looked for first, so a pack that wrongly showed both would still
        // pass here as Contents.
        Assert.Equal(Expected(product), popup);
        if (popup == Popup.Contents) Assert.Equal(row.nameProduct, h.ContentsPopup!.txtTitle!.text);
        if (product == IAP_Product.tsrl_starterpack) Assert.Equal(0, h.Profile.CountShowPackNormal);
        if (product == IAP_Product.tsrl_piggybank) Assert.Equal(0, h.Profile.CoinCollectedPiggyBank);
    }

    [Fact]
    public void A_midweek_pack_pays_double_once_from_the_midweek_shop_and_plain_elsewhere()
    {
        // Tuesday 5 March 2024.
        using var h = new StoreHost(developer: true, utc: new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc));
        // The sale's controller is added by hand before the pack is configured and bought.
        new Node("MidweekSale", h.Host.Scenes.PersistentRoot).AddComponent<MidweekSaleController>();
        var row = h.Host.Scenes.Active.Root;
        var pack = new Node("CoinPack2", row).AddComponent<MidweekSaleCoinPack>();
        pack.iapProduct = IAP_Product.tsrl_coinpack2;
        pack.Config(true);
        int doubled = 0;
        int start = h.Profile.Coins;

        // Opens the store window without paying yet; the purchase completes with the tap on the
        // get button below.
        pack.OnClickBuy();
        Nx_Interface.OnBoughtCoinPackX2 += () => doubled++;
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.3f);

        // The pack pays 500, doubled to 1000. The plain purchase further down adds 500 more, which
        // makes 1500.
        Assert.Equal(start + 1000, h.Profile.Coins);
        Assert.Equal(1, doubled);
        Assert.Equal("+1000", h.ResultPopup!.txtValueCoin!.text);
        var logged = h.Records("logger.jsonl").Where(r => r.ToString().Contains("buy_iap_coin", StringComparison.Ordinal)).ToList();
        // One record with the full 1000, not two of 500 each.
        Assert.Single(logged);
        Assert.Contains("1000", logged[0].ToString(), StringComparison.Ordinal);
        h.Tap(h.ResultPopup!.Node.Find("Panel/Ok")!.GetComponent<Button>()!);

        // Used up for this sale, and a grant from elsewhere never doubles.
        pack.Config(true);
        // The same button of the same shop: the doubling is used up after one purchase, so this
        // one pays the plain amount.
        pack.OnClickBuy();
        h.Run(0.3f);
        h.Tap(h.Store.btnGet!);
        h.Run(0.3f);
        Assert.Equal(start + 1500, h.Profile.Coins);
        Assert.Equal(1, doubled);
    }

    [Fact]
    public void The_piggy_pack_pays_what_it_holds_then_nothing_with_nothing_logged()
    {
        using var h = new StoreHost(developer: true);
        h.Profile.CoinCollectedPiggyBank = 1200;
        h.Profile.IsShowPiggyAtMile1 = true;
        int start = h.Profile.Coins;
        var row = InAppProductData.GetProduct(IAP_Product.tsrl_piggybank)!;
        // Kept to show afterwards that the grant did not write the 1200 into the shared row.
        int rowCoins = row.coinAdd;

        h.Grant(IAP_Product.tsrl_piggybank);
        Assert.Equal(start + 1200, h.Profile.Coins);
        Assert.Equal(0, h.Profile.CoinCollectedPiggyBank);
        // The shared product table is never written at run time.
        Assert.Equal(rowCoins, row.coinAdd);
        Assert.False(h.Profile.IsShowPiggyAtMile1);
        // Counted after the first grant, so the second one, with an empty bank, can be shown to
        // add no record.
        int logged = CoinRecords(h);

        h.Grant(IAP_Product.tsrl_piggybank);
        Assert.Equal(start + 1200, h.Profile.Coins);
        Assert.Equal(logged, CoinRecords(h));
        Assert.Equal(1, logged);
        Assert.Null(h.ResultPopup);
    }

    /// <summary>
    /// Finds the coin purchases by their event name in the record's text, whatever the other fields
    /// are.
    /// </summary>
    private static int CoinRecords(StoreHost h) =>
        h.Records("logger.jsonl").Count(r => r.ToString().Contains("buy_iap_coin", StringComparison.Ordinal));

    /// <summary>
    /// Types 0 and 3 both give the lightning gift, so the mapping cannot be turned round to get the
    /// type from a gift.
    /// </summary>
    [Theory]
    [InlineData(0, GiftType.ItemLightning)]
    [InlineData(1, GiftType.ItemBomb)]
    [InlineData(2, GiftType.ItemBeamShoot)]
    [InlineData(3, GiftType.ItemLightning)]
    [InlineData(4, GiftType.ItemRainbow)]
    public void A_footer_type_gives_its_booster_gift(int footerType, GiftType kind)
    {
        // The amount of 7 has to come through unchanged whatever the type.
        var gift = Nx_Interface.GetGift(footerType, 7);
        Assert.Equal((kind, 7), (gift.type, gift.value));
    }

    [Fact]
    public void Cancel_grants_nothing_and_drops_the_doubling_subscriber()
    {
        using var h = new StoreHost();
        int start = h.Profile.Coins, doubled = 0, success = 0;
        Nx_Interface.OnBoughtIAPSuccess += _ => success++;
        Nx_Interface.OnBoughtCoinPackX2 += () => doubled++;

        // Opens the window and stops there. Nothing is granted until a button is tapped, which
        // leaves room for the cancel.
        h.Facade.GrantPack(IAP_Product.tsrl_coinpack4);
        h.Run(0.3f);
        Assert.Equal("Bag of Coins", h.Store.txtTitle!.text);
        Assert.Equal(StoreWindow.FreeText, h.Store.txtMessage!.text);
        h.Tap(h.Store.btnCancel!);
        h.Run(0.3f);

        Assert.False(h.Store.IsShowing);
        Assert.Equal(start, h.Profile.Coins);
        Assert.Equal(0, success);
        Assert.Null(h.ResultPopup);
        // The product remembered for the purchase is cleared, so nothing is left that a later step
        // could take for a pending one.
        Assert.Equal(IAP_Product.None, h.Facade.iap_Product);
        // The event was emptied: a later doubling does not reach the old subscriber.
        new Node("MidweekSale", h.Host.Scenes.PersistentRoot).AddComponent<MidweekSaleController>();
        // Even with the sale's controller present, the handler added before the cancel must stay
        // silent.
        h.Grant(IAP_Product.tsrl_coinpack4);
        Assert.Equal(0, doubled);
    }

    [Fact]
    public void With_the_store_off_a_buy_button_says_not_available_and_grants_nothing()
    {
        using var h = new StoreHost(store: ServiceSettings.StoreOff);
        int start = h.Profile.Coins, success = 0;
        Nx_Interface.OnBoughtIAPSuccess += _ => success++;

        h.Facade.GrantPack(IAP_Product.tsrl_starterpack);
        h.Run(0.3f);

        Assert.Equal(StoreWindow.NotAvailableText, h.Store.txtMessage!.text);
        // With no get button to tap the window can only be dismissed, so the starter pack's flag
        // and coins stay untouched.
        Assert.False(h.Store.btnGet!.Node.ActiveSelf);
        h.Tap(h.Store.btnOk!);
        h.Run(0.3f);
        Assert.False(h.Store.IsShowing);
        Assert.Equal(start, h.Profile.Coins);
        Assert.False(h.Profile.IsBoughtStarterPack);
        Assert.Equal(0, success);
    }

    [Fact]
    public void A_pack_granted_in_the_boot_scene_changes_the_profile_and_shows_no_popup()
    {
        // Scene 0 is the boot scene, where the grants must work without a window to show their
        // result in.
        using var h = new StoreHost(scene: 0);
        int start = h.Profile.Coins;

        h.Grant(IAP_Product.tsrl_coinpack1);
        h.Grant(IAP_Product.tsrl_bubbpack);

        // 200 from the coin pack and 1500 from the booster pack.
        Assert.Equal(start + 200 + 1500, h.Profile.Coins);
        Assert.True(h.Profile.IsBoughtBubbPack);
        Assert.Null(h.ResultPopup);
        Assert.Null(h.ContentsPopup);
    }

    [Fact]
    public void A_pack_bought_in_a_level_counts_on_the_footer_buttons_at_once()
    {
        using var h = new StoreHost(scene: GameScenes.Level);
        var buttons = FooterGUIController.Instance!.lstFooterHelper;
        // Keyed by booster id, which also requires the ids to differ: ToDictionary throws on a
        // duplicate.
        var before = buttons.ToDictionary(b => b.booster!.ID, b => b.booster!.Count);
        var row = InAppProductData.GetProduct(IAP_Product.tsrl_bubbpack)!;
        // A pack without boosters would leave the counts as they were, and the test would prove
        // nothing.
        Assert.NotEmpty(row.lstBoosterPack);

        h.Grant(IAP_Product.tsrl_bubbpack);

        foreach (var button in buttons)
        {
            int id = button.booster!.ID;
            int count = before[id] + row.lstBoosterPack.Where(p => p.boosterId == id).Sum(p => p.count);
            // No time is run after the grant, so both the count and the text on the button must
            // have changed within it.
            Assert.Equal(count, button.booster.Count);
            Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), button.boosterCounter!.text);
        }
    }

    [Fact]
    public void A_product_table_with_a_missing_and_a_doubled_product_names_them_and_refuses_the_missing_one()
    {
        string data = CopyData(rows =>
        {
            var list = rows.Where(r => r["idProduct"]!.GetValue<string>() != "tsrl_offer6").ToList();
            // Writing the row out and parsing it again gives a separate copy. Changing its coins
            // leaves the first row alone, and the copy has no parent, so it can be put into the
            // new array.
            var copy = JsonNode.Parse(list.First(r => r["idProduct"]!.GetValue<string>() == "tsrl_coinpack1").ToJsonString())!;
            copy["coinAdd"] = 999;
            list.Add(copy);
            return list;
        });
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var h = new StoreHost(resourceDir: data);
            int start = h.Profile.Coins;

            h.Facade.GrantPack(IAP_Product.tsrl_offer6);
            h.Run(0.3f);
            // A product without a row does not even open the store window.
            Assert.False(h.Store.IsShowing);
            h.Grant(IAP_Product.tsrl_coinpack1);

            // 200 and not 999: of two rows for the same product the first one counts.
            Assert.Equal(start + 200, h.Profile.Coins);
            var errors = h.Logs.Lines.Where(l => l.Kind == LogKind.Error).Select(l => l.Text).ToList();
            // The first two messages name the faults in the table itself, the third the refused
            // request.
            Assert.Contains(errors, e => e.Contains("no row for product tsrl_offer6", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("2 rows for product tsrl_coinpack1", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("pack tsrl_offer6: no row", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A copy of the game's data folder with the product rows changed.</summary>
    private static string CopyData(Func<List<JsonNode>, List<JsonNode>> edit) => Core.ProfileHost.CopyOfData(dir =>
    {
        string table = Path.Combine(dir, "Data", "ProductData.json");
        // The table may contain comments, which the JSON parser rejects unless it is told to skip
        // them.
        var doc = JsonNode.Parse(File.ReadAllText(table), null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Each row is parsed anew because a JsonNode that already has a parent cannot be added to
        // another array; the copies can go into the one built below.
        var rows = edit(doc["arrIapConfig"]!.AsArray().Select(n => JsonNode.Parse(n!.ToJsonString())!).ToList());
        doc["arrIapConfig"] = new JsonArray(rows.ToArray<JsonNode?>());
        File.WriteAllText(table, doc.ToJsonString());
    });
}

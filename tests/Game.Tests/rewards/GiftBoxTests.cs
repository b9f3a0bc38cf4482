/*
 * Plays a level to victory until the gift box opens, then claims its coins plainly, by ad, after a
 * failed ad and without the coin flight. BoxOf12 builds the shared starting point and hands back a
 * host that the test must dispose. Landings listens to the static coin event and notes the balance
 * and the closing flag at each landing, which shows when the box pays and when it starts to leave.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Rewards;
using Tessaril.Game.Tests.Interface;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The gift box of a full win-gift bar: what each claim flies and pays, and when the window goes.</summary>
public sealed class GiftBoxTests
{
    /// <summary>A player past level 6 winning level 7 with the bar one step short of full: the box offers 12 coins.</summary>
    private static (LevelUiHost, UIGiftBox) BoxOf12()
    {
        var f = new LevelUiHost(6, VictoryWindowTests.Level(), developer: true, before: h =>
        {
            h.Prefs.SetInt(SavedKeys.TopPassedLevel, 5);
            h.Prefs.SetFloat(SavedKeys.ProcessGiftWinGame, 0.875f);
        });
        f.WinToVictory();
        // The box opens some time after the victory window, so the wait is for the window itself;
        // Settle then lets it come to rest before a test clicks.
        Assert.True(f.Host.RunUntil(() => f.Window("GiftBoxPrefab") != null, 300));
        f.Settle();
        return (f, (UIGiftBox)f.Window("GiftBoxPrefab")!);
    }

    /// <summary>Each landing coin: the coins then, and whether the box had begun closing.</summary>
    private sealed class Landings : IDisposable
    {
        private readonly DadorudIdavud _profile;
        private readonly UIGiftBox _box;
        public readonly List<(int Coins, bool Closing)> Seen = new();

        public Landings(DadorudIdavud profile, UIGiftBox box)
        {
            _profile = profile;
            _box = box;
            // The event is static, so Dispose must unsubscribe or later tests would still call
            // into this profile and box.
            ItemPrefab.ItemCoinMoveCompleted += Landed;
        }

        /// <summary>
        /// Handlers run in the order they were added, so this one sees the balance as left by those
        /// subscribed before it.
        /// </summary>
        private void Landed() => Seen.Add((_profile.Coins, _box.isClose));

        public void Dispose() => ItemPrefab.ItemCoinMoveCompleted -= Landed;
    }

    /// <summary>
    /// The name is the button's node under Panel; a wrong name throws here and not later in the
    /// test.
    /// </summary>
    private static Button ButtonOf(UIGiftBox box, string name) => box.Node.Find("Panel/" + name)!.GetComponent<Button>()!;

    [Theory]
    [InlineData(false, 6, 12)]
    [InlineData(true, 10, 24)]
    public void A_claim_flies_its_coins_pays_once_at_the_first_landing_and_closes_at_the_sixth(bool byAd, int flown, int paid)
    {
        var (f, box) = BoxOf12();
        using var _ = f;
        Assert.Equal(["12", "12", "24"], new[] { box.txtCoin!.text, box.txtCoinInBtnClaim!.text, box.txtCoinInBtnAds!.text });
        // Must come before the click: without it the ad fails, as the failed ad test relies on.
        if (byAd) f.RewardedAdsSucceed();
        int coins0 = f.Profile.Coins;
        using var landings = new Landings(f.Profile, box);

        f.Click(ButtonOf(box, byAd ? "ClaimByAds" : "Claim"));
        // Both buttons vanish with the click, which bars a second claim, while the coins wait for
        // the first landing.
        Assert.False(box.objBtnClaim!.ActiveSelf || box.objClaimByAds!.ActiveSelf);
        Assert.Equal(coins0, f.Profile.Coins);
        f.Host.Run(6f);

        Assert.Equal(flown, landings.Seen.Count);
        // The balance is already complete at the first landing and never grows afterwards, so the
        // remaining coins are only for show.
        Assert.All(landings.Seen, l => Assert.Equal(coins0 + paid, l.Coins));
        // Closing starts at landing 6: with 10 coins the list is five times false, then five times
        // true, so coins still land while the box is leaving.
        Assert.Equal(Enumerable.Range(1, flown).Select(i => i >= 6).ToList(), landings.Seen.Select(l => l.Closing).ToList());
        Assert.Null(f.Window("GiftBoxPrefab"));
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0f, f.Prefs.GetFloat(SavedKeys.ProcessGiftWinGame, -1f));
        // The victory window's bar under the box starts again too.
        Assert.Equal(0f, f.Window<VictoryWindowController>()!.imgProcessGift!.fillAmount);
        Assert.Equal(byAd, f.Board.IsWatchedReward);
        // One log record must hold both the coin flow's name and the amount, so a double payment
        // would show here as well.
        Assert.Single(f.Records("logger.jsonl"), r => r.ToString().Contains(UIGiftBox.CoinFlow, StringComparison.Ordinal)
            && r.ToString().Contains(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void The_box_drops_in_with_its_sound_and_opens_on_its_coins_with_theirs()
    {
        var (f, box) = BoxOf12();
        using var _ = f;
        f.Host.Run(1f);
        var heard = ((HeadlessAudio)f.Host.Audio.Backend).History.Select(p => p.Clip).ToList();
        Assert.Contains(Sounds.Box.Name, heard);
        Assert.Contains(Sounds.CoinDrop.Name, heard);
        Assert.Equal(Vector2.One, box.objIns!.LocalScale);
        Assert.Equal(Vector2.One, box.coinsShown!.LocalScale);
    }

    [Fact]
    public void A_failed_ad_leaves_both_buttons_and_the_plain_claim_still_pays()
    {
        var (f, box) = BoxOf12();
        using var _ = f;
        int coins0 = f.Profile.Coins;
        f.Click(ButtonOf(box, "ClaimByAds"));
        f.Host.Run(1f);
        Assert.True(box.objBtnClaim!.ActiveSelf && box.objClaimByAds!.ActiveSelf);
        // The flag must be cleared when the ad fails; the plain claim that follows pays 12 and not
        // the ad's 24.
        Assert.False(box.isGiftByAds);
        Assert.Equal(coins0, f.Profile.Coins);

        f.Click(ButtonOf(box, "Claim"));
        f.Host.Run(6f);
        Assert.Equal(coins0 + 12, f.Profile.Coins);
        Assert.Null(f.Window("GiftBoxPrefab"));
    }

    [Fact]
    public void Without_the_fly_effect_a_claim_pays_and_closes_at_once_and_later_landings_pay_nothing()
    {
        var (f, box) = BoxOf12();
        using var _ = f;
        // With the spawner gone no coin can land to trigger the payment, so the claim has to pay
        // and close by itself.
        Node.Destroy(SpawnItems.Instance!.Node);
        f.Host.Step(1f / 60f);
        int coins0 = f.Profile.Coins;
        f.Click(ButtonOf(box, "Claim"));
        Assert.Equal(coins0 + 12, f.Profile.Coins);
        Assert.True(box.isClose);
        Assert.Equal(0f, f.Prefs.GetFloat(SavedKeys.ProcessGiftWinGame, -1f));
        // Imitates a late landing: the box has already paid, so the balance must stay where it is.
        box.OnCoinMoved();
        Assert.Equal(coins0 + 12, f.Profile.Coins);
        f.Settle();
        Assert.Null(f.Window("GiftBoxPrefab"));
    }
}

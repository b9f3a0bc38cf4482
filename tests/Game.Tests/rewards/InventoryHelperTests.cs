/*
 * Checks InventoryHelper, which passes coins, lives, infinite life and boosters on to the player's
 * profile and the saved counts. One theory walks through the grants by their description, another
 * test runs the same calls without a profile, and the last makes sure the coin shop uses the
 * helper kept across scenes.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The plain grant operations of the reward lists and the coin shop.</summary>
public sealed class InventoryHelperTests
{
    /// <summary>
    /// These texts are also the case labels of the switch below, so the two must match to the
    /// letter; a new grant needs an entry in both.
    /// </summary>
    public static TheoryData<string> Grants => new()
    {
        "coins -1000 from 500 leaves 0",
        "a life during infinite life stays at the maximum",
        "infinite life of 2 hours with none running ends 2 h from now",
        "AddBooster adds one and AddBooster_5 five, to the stored count",
        "a pack adds its count to the stored count",
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Each_grant_changes_the_profile_as_it_says(string grant)
    {
        using var h = new ProfileHost();
        var p = h.StartProfile();
        var inv = new Node("InventoryHelper", p.Node.Parent).AddComponent<InventoryHelper>();
        var booster = (BoosterFunc)p.lstBoosterPack[1].boosterFunc!;
        switch (grant)
        {
            case "coins -1000 from 500 leaves 0":
                // Brings the balance to exactly 500 whatever the profile starts with; taking 1000
                // then stops at 0 and does not go to -500.
                p.AddCoins(500 - p.Coins);
                inv.AddCoins(-1000);
                Assert.Equal(0, p.Coins);
                break;
            case "a life during infinite life stays at the maximum":
                p.StartInfiniteLife(1);
                // During infinite life neither a loss nor a gain moves the count off the maximum.
                inv.AddLife(-3);
                Assert.Equal(p.maxLifesCount, p.Life);
                inv.AddLife(2);
                Assert.Equal(p.maxLifesCount, p.Life);
                break;
            case "infinite life of 2 hours with none running ends 2 h from now":
                // Two lives are taken first, so that the refill to the maximum can be seen.
                p.AddLifes(-2);
                inv.SetInfiniteLife(2);
                Assert.Equal(p.maxLifesCount, p.Life);
                // Exact equality holds because no time passes on the game's clock between the
                // grant and the reading.
                Assert.Equal(TimeSpan.FromHours(2), p.GetInfLifeTimeRest());
                break;
            case "AddBooster adds one and AddBooster_5 five, to the stored count":
                // Loads the count before the pref is changed behind the booster's back. The 3 then
                // exists only in the prefs, so a result of 4 proves that the grant starts from the
                // stored count and not from the loaded one; five more make 9.
                booster.LoadCount();
                h.Prefs.SetInt(booster.SaveKey, 3);
                inv.AddBooster(booster);
                Assert.Equal(4, booster.Count);
                inv.AddBooster_5(booster);
                Assert.Equal(9, h.Prefs.GetInt(booster.SaveKey, 0));
                break;
            case "a pack adds its count to the stored count":
                booster.LoadCount();
                h.Prefs.SetInt(booster.SaveKey, 4);
                inv.AddBoosterPack(new BoosterPack { boosterId = booster.id, count = 3, boosterFunc = booster });
                Assert.Equal(7, h.Prefs.GetInt(booster.SaveKey, 0));
                break;
        }
    }

    [Fact]
    public void A_missing_profile_booster_or_pack_does_nothing()
    {
        // StartProfile is left out on purpose, so the helper finds no player.
        using var h = new ProfileHost();
        var inv = new Node("InventoryHelper").AddComponent<InventoryHelper>();
        inv.AddCoins(10);
        inv.AddLife(1);
        inv.SetInfiniteLife(1);
        inv.AddBooster(null);
        inv.AddBooster_5(null);
        inv.AddBoosterPack(null);
        // A pack without its boosterFunc has nothing to add to and is passed over.
        inv.AddBoosterPack(new BoosterPack { count = 2 });
        Assert.Null(inv.MPlayer);
        // The missing key shows that the coins were not written to the prefs directly, and the
        // empty log that the calls are quiet no-ops.
        Assert.False(h.Prefs.HasKey(SavedKeys.Coins));
        Assert.Empty(h.Logs.Problems);
    }

    [Fact]
    public void The_coin_shop_grants_through_the_kept_helper()
    {
        using var t = new Interface.MapHost(topPassed: 3);
        // The helper lives in the persistent scene. The shop must hold that same instance, since
        // one belonging to the map would go when the map is left.
        var kept = t.Host.Scenes.Persistent.FindObjectOfType<InventoryHelper>();
        Assert.NotNull(kept);
        Assert.Same(kept, IapManager.Instance.invenTory);
    }
}

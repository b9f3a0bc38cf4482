/*
 * Checks the counting and choosing rules of BoosterFunc on bare nodes, without loading a level.
 * The Booster helper links a BoosterFunc to a footer button with an empty or full gauge, and the
 * tests then call the grant, click and shot handlers directly. The active booster and the current
 * level are static, so the constructor sets both before each test and Dispose clears the active
 * booster again.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

public class BoosterTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so the host already exists when the constructor body runs.
    /// Dispose releases it.
    /// </summary>
    private readonly GameTestHost _test = new();
    private readonly HeadlessHost _host;

    public BoosterTests()
    {
        _host = _test.Host;
        DadorudIdavud.CurrentLevel = 5;
        // Called without a booster, this clears the active one, so a choice left by an earlier
        // test cannot turn the first click here into a switch.
        BoosterFunc.SetActiveBooster();
    }

    public void Dispose()
    {
        BoosterFunc.SetActiveBooster();
        _test.Dispose();
    }

    /// <summary>
    /// Builds a booster and its footer button on separate nodes. The gauge is the button image's
    /// fillAmount, 1 for full and 0 for empty, and it is linked before the count is set.
    /// </summary>
    private static BoosterFunc Booster(FooterBoosterType type, int count, bool fullGauge = false)
    {
        var b = new Node("b" + type).AddComponent<BoosterFunc>();
        b.id = 300000 + (int)type;
        var helper = new Node("button").AddComponent<FooterBoosterHelper>();
        helper.footerType = type;
        helper.imgFill = helper.Node.AddComponent<Image>();
        helper.imgFill.fillAmount = fullGauge ? 1f : 0f;
        b.footerBooster = helper;
        b.SetCount(count);
        return b;
    }

    /// <summary>
    /// Levels are counted from zero here, so 11 is level 12. Each row gives the starting count and
    /// gauge, the change passed to AddCount and the count expected afterwards.
    /// </summary>
    [Theory]
    [InlineData(FooterBoosterType.BOOMB, 5, 3, false, -1, 2, false)]   // a shot spends one
    [InlineData(FooterBoosterType.BOOMB, 5, 0, false, -1, 0, false)]   // never below 0
    [InlineData(FooterBoosterType.LAZE, 5, 0, true, -1, 0, true)]      // a full gauge pays instead and empties
    [InlineData(FooterBoosterType.BOOMB, 5, 2, true, 5, 7, false)]     // a grant adds even with a full gauge
    [InlineData(FooterBoosterType.MULTI, 11, 0, false, -1, 0, false)]  // level 12: the multicolour is free
    [InlineData(FooterBoosterType.MULTI, 11, 0, false, 1, 1, false)]   // but a grant on level 12 still adds
    [InlineData(FooterBoosterType.ROW, 18, 2, false, -1, 2, false)]    // level 19: the fire row is free
    [InlineData(FooterBoosterType.ROW, 18, 2, false, 5, 7, false)]
    public void Spending_and_granting(FooterBoosterType type, int level, int count, bool full, int delta, int expected, bool gaugeEmptied)
    {
        DadorudIdavud.CurrentLevel = level;
        var b = Booster(type, count, full);
        // A value other than 0, so the reset that goes with emptying the gauge can be seen.
        BubblesShooter.ComboBoosterLaze = 4;
        var images = 0;
        b.ChangeImageCountEvent += () => images++;
        b.AddCount(delta);
        Assert.Equal(expected, b.Count);
        // The image event is raised once per call even when the count stays the same, as on a free
        // level or when the gauge pays.
        Assert.Equal(1, images);
        if (gaugeEmptied)
        {
            Assert.Equal(0f, b.footerBooster!.imgFill!.fillAmount);
            Assert.Equal(0, BubblesShooter.ComboBoosterLaze);
        }
        else if (full) Assert.Equal(1f, b.footerBooster!.imgFill!.fillAmount);
    }

    /// <summary>
    /// A pack adds straight to the count: 0 plus 5 gives 5, and the full gauge is left as it was.
    /// </summary>
    [Fact]
    public void Pack_grants_ignore_the_gauge()
    {
        var b = Booster(FooterBoosterType.BOOMB, 0, fullGauge: true);
        b.AddCountBoosterPack(5);
        Assert.Equal(5, b.Count);
        Assert.Equal(1f, b.footerBooster!.imgFill!.fillAmount);
    }

    [Fact]
    public void Footer_clicks_choose_switch_and_drop_boosters()
    {
        var bomb = Booster(FooterBoosterType.BOOMB, 0);
        // With no units, the laser can be chosen only because its gauge is full.
        var laser = Booster(FooterBoosterType.LAZE, 0, fullGauge: true);
        var events = new List<string>();
        bomb.ActivateEvent += _ => events.Add("bomb on");
        bomb.DeActivateEvent += () => events.Add("bomb off");
        laser.ActivateEvent += _ => events.Add("laser on");
        laser.DeActivateEvent += () => events.Add("laser off");

        laser.FooterClickEventHandler(true, null, FooterBoosterType.LAZE, FooterBoosterType.LAZE);
        Assert.Same(laser, BoosterFunc.ActiveBooster);
        // No bombs and an empty gauge: the laser is dropped, nothing is chosen.
        bomb.FooterClickEventHandler(false, null, FooterBoosterType.BOOMB, FooterBoosterType.BOOMB);
        Assert.Null(BoosterFunc.ActiveBooster);
        // With two bombs in stock the same click now succeeds, and repeating it on the active
        // booster drops it again.
        bomb.AddCount(2);
        bomb.FooterClickEventHandler(false, null, FooterBoosterType.BOOMB, FooterBoosterType.BOOMB);
        Assert.Same(bomb, BoosterFunc.ActiveBooster);
        bomb.FooterClickEventHandler(false, null, FooterBoosterType.BOOMB, FooterBoosterType.BOOMB);
        Assert.Null(BoosterFunc.ActiveBooster);
        // The order matters too: the laser goes off before the bomb comes on, and the refused bomb
        // click adds no event.
        Assert.Equal(new[] { "laser on", "laser off", "bomb on", "bomb off" }, events);
    }

    [Fact]
    public void The_shot_spends_the_active_booster()
    {
        var bomb = Booster(FooterBoosterType.BOOMB, 2);
        bomb.ActivateBooster();
        BoosterFunc.ShootEventHandler();
        Assert.Equal(1, bomb.Count);
        Assert.Null(BoosterFunc.ActiveBooster);
        // The first shot cleared the active booster, so a second shot has nothing to spend and the
        // count stays at 1.
        BoosterFunc.ShootEventHandler();
        Assert.Equal(1, bomb.Count);
    }
}

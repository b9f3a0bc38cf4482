/*
 * Runs the game in a StoreHost and compares the rectangles the ad layer reports for its boxes with
 * the bounds that windows and the level's footer really draw. Ads starts a host with the whole set
 * of ads on, Open brings up a window by name and returns its panel, and Overlap decides whether
 * two rectangles collide. The ad layer, the footer and the shooter are reached through statics, so
 * a test makes its host first and reads them afterwards. Time moves on with Run, so bounds are
 * read after enough of it has passed for the boxes to appear and the windows to settle.
 */
using Tessaril.Engine.Ads;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Monetisation;

/// <summary>With every kind of ad on, windows and the level's footer stay clear of the ad boxes.</summary>
public sealed class AdBoxLayoutTests
{
    /// <summary>
    /// The second of running lets the scene start and its boxes appear before a test reads them.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static StoreHost Ads(int scene)
    {
        var h = new StoreHost(ads: ServiceSettings.AdsAll, scene: scene);
        h.Run(1f);
        return h;
    }

    /// <summary>
    /// Turns position and size into two corners: a box at (10, 20) with size (300, 50) gives (10,
    /// 20) and (310, 70). Null means that the format is not shown, and the tests also use it to
    /// check for presence.
    /// </summary>
    private static (Vector2 Min, Vector2 Max)? Box(AdFormat format) =>
        AdLayer.Current?.ShownRect(format) is { } r ? (r.Min, r.Min + r.Size) : null;

    /// <summary>The two overlap by more than a touch (a unit).</summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X + 1f < b.Max.X && b.Min.X + 1f < a.Max.X && a.Min.Y + 1f < b.Max.Y && b.Min.Y + 1f < a.Max.Y;

    /// <summary>
    /// The last matching child is taken as the top one. The pattern rejects children without a
    /// controller as well as windows that are off screen or already closing, and Last throws when
    /// no window is left.
    /// </summary>
    private static PopUpsController TopWindow(StoreHost h) =>
        h.Gui.Node.Children.Select(c => c.GetComponent<PopUpsController>()).Last(w => w is { IsOnScreen: true, close: false })!;

    /// <summary>Opens a window as the game does; gives its panel once it has grown in.</summary>
    private static RectTransform Open(StoreHost h, string window)
    {
        var gui = h.Gui;
        // These two windows are reached through references of their own rather than through
        // TopWindow, so they return early, after their own waits.
        switch (window)
        {
            // The offer is opened over the out-of-moves popup, so that popup has to be up first.
            case "store window":
                gui.ShowPopupOutOfMoves();
                h.Run(0.5f);
                // The result is asserted because a refused offer would leave nothing to measure.
                // Both callbacks are empty since the test never answers the offer.
                Assert.True(StoreWindow.ShowOffer(InAppProductData.GetProduct(IAP_Product.tsrl_greatpack)!, () => { }, () => { }));
                h.Run(0.5f);
                return h.Store.panel!;
            case "result popup":
                // The result popup is not opened directly: it follows from granting a coin pack.
                h.Grant(IAP_Product.tsrl_coinpack1);
                h.Run(0.5f);
                return h.ResultPopup!.rectTween!;
        }
        // Picks the call without making it, so the wait and the checks below are shared. A name
        // missing from the list throws, which makes a misspelt row of the table fail instead of
        // passing unseen.
        Action open = window switch
        {
            "victory" => gui.ShowVictory,
            "out of moves" => gui.ShowPopupOutOfMoves,
            "loss" => gui.ShowLoss,
            "pause" => gui.ShowGamePause,
            "rate" => gui.ShowPopupRate,
            "moves for a break" => () => gui.ShowRewardAddMoves(false),
            "not enough coins" => gui.ShowNoCoinPopup,
            "booster shop" => () => gui.ShowPopUp(ShopBoosterWindowController.TemplateFor(FooterBoosterType.LAZE)),
            "pack" => () =>
            {
                // Order matters: ShowUIPack comes first because UIPack.instance is used right
                // after it, and OnShow then tells the window which product to present.
                gui.ShowUIPack(false);
                UIPack.instance!.OnShow(IAP_Product.tsrl_greatpack);
            }
            ,
            "piggy bank" => () => gui.ShowPiggyBank(null),
            "piggy collect" => gui.ShowPiggyCollect,
            "gift box" => gui.ShowGiftBox,
            "fill orange collect" => gui.ShowPopupCollectEventFillOrange,
            "quit level" => gui.ShowPopupQuitLevel,
            "premium pass offer" => gui.ShowPopupBuyPremiumPass,
            "stairway board" => gui.ShowPopupStairWayToHeaven,
            "lucky wheel" => gui.ShowLuckyWheel,
            "daily reward" => gui.ShowDailyReward,
            "save progress" => gui.ShowPopupSaveProcess,
            _ => throw new ArgumentException(window),
        };
        open();
        // Measuring earlier would catch the panel while it is still growing, with bounds smaller
        // than its final ones.
        h.Run(0.6f);
        var w = TopWindow(h);
        Assert.True(w.IsVisible, window + " has opened");
        return w.GetComponent<GuiFader_v2>()!.guiPanel!;
    }

    /// <summary>Where a window opens, and whether it carries the box there or leaves it out (too tall for the room below it).</summary>
    public static TheoryData<string, int, bool> Windows => new()
    {
        { "victory", GameScenes.Level, true },
        { "out of moves", GameScenes.Level, true },
        { "loss", GameScenes.Level, true },
        { "store window", GameScenes.Level, true },
        { "result popup", GameScenes.Level, true },
        { "pause", GameScenes.Level, true },
        { "rate", GameScenes.Level, true },
        { "moves for a break", GameScenes.Level, true },
        { "not enough coins", GameScenes.Level, true },
        { "booster shop", GameScenes.Level, true },
        { "pack", GameScenes.Level, true },
        { "piggy bank", GameScenes.Level, true },
        { "piggy collect", GameScenes.Level, true },
        { "gift box", GameScenes.Level, true },
        { "fill orange collect", GameScenes.Level, true },
        { "quit level", GameScenes.Level, true },
        { "premium pass offer", GameScenes.Level, true },
        { "stairway board", GameScenes.Level, false },
        { "lucky wheel", GameScenes.Level, false },
        { "daily reward", GameScenes.Level, false },
        { "save progress", GameScenes.Level, true },
        { "pack", GameScenes.Map, true },
        { "premium pass offer", GameScenes.Map, true },
    };

    /// <summary>
    /// A row passes when three things hold together: no overlap with a shown box, nothing outside
    /// the screen's height, and a scale no smaller than the readable minimum. Checking them
    /// together matters, since shrinking or moving a window to meet one could break another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_shown_with_the_ad_boxes_lies_clear_of_them_and_on_the_screen(string window, int scene, bool mrec)
    {
        using var h = Ads(scene);
        bool level = scene == GameScenes.Level;
        // The banner belongs to the level here: on the map it must be missing, so the map rows
        // test against the window's own box alone.
        Assert.Equal(level, Box(AdFormat.Banner) != null);
        var panel = Open(h, window);
        // All the window draws but its dim: the panel and anything beside it.
        var parts = panel.Node.Parent!.Children.Where(c => c.Name != "Dim").Select(UiTree.DrawnBounds).OfType<(Vector2 Min, Vector2 Max)>().ToList();
        // Joins the parts into one rectangle by the smallest and largest corners: parts reaching
        // from 100 to 400 and from 380 to 500 in height give 100 to 500. The first part is the
        // seed, so a window that draws nothing throws here rather than passing.
        var drawn = (Min: parts.Aggregate(parts[0].Min, (m, p) => Vector2.Min(m, p.Min)), Max: parts.Aggregate(parts[0].Max, (m, p) => Vector2.Max(m, p.Max)));

        // Read after the window has opened, because this box comes with the window. The rows
        // marked false are the ones that must do without it.
        Assert.Equal(mrec, Box(AdFormat.MRec) != null);
        // A format that is not shown gives null and is skipped, so windows without the box are
        // still held against the banner.
        foreach (var box in new[] { Box(AdFormat.MRec), Box(AdFormat.Banner) })
            if (box is { } b) Assert.False(Overlap(drawn, b), $"{window} {drawn} lies over the ad box {b}");
        Assert.True(drawn.Min.Y >= 0f && drawn.Max.Y <= ScreenInfo.ReferenceHeight, $"{window} {drawn} leaves the screen");
        // Made smaller for the room, never too small to read.
        Assert.InRange(panel.Node.LocalScale.Y, AdBoxClearance.MinScale, 1f);
    }

    [Fact]
    public void An_open_window_follows_the_box_as_it_goes_and_comes_back_and_without_boxes_keeps_its_own_place_and_size()
    {
        using var h = Ads(GameScenes.Level);
        var panel = Open(h, "victory");
        // Place and scale with both boxes up, kept as the exact values the window must return to
        // later.
        var under = (panel.anchoredPosition, panel.Node.LocalScale);
        Assert.True(under.LocalScale.Y < 1f, "made smaller for the room between the boxes");

        // The box goes (a window over it took it away): the window comes back up, above the banner only.
        Nx_Ads.Current!.DestroyMREC();
        // A short run is enough, as the open window adjusts itself without being opened again.
        h.Run(0.1f);
        var drawn = UiTree.DrawnBounds(panel.Node)!.Value;
        // Y grows downwards, so a top edge above the box's lower edge (its top plus its height)
        // shows that the window has moved into the freed room.
        Assert.True(drawn.Min.Y < AdLayer.MrecTop + AdLayer.MrecSize.Y, "back in the room the box left");
        Assert.False(Overlap(drawn, Box(AdFormat.Banner)!.Value));

        Nx_Ads.Current.ShowMRec();
        h.Run(0.1f);
        // Exact equality shows that the place is worked out afresh from the boxes: if changes were
        // added up, hiding and showing once would leave a difference.
        Assert.Equal(under, (panel.anchoredPosition, panel.Node.LocalScale));

        // Without ads the window has its own place and size.
        using var plain = new StoreHost(ads: ServiceSettings.AdsRewarded, scene: GameScenes.Level);
        // With rewarded ads alone there is no box to avoid, so the same window must sit at offset
        // zero and full scale.
        plain.Run(1f);
        var own = Open(plain, "victory");
        Assert.Equal((Vector2.Zero, Vector2.One), (own.anchoredPosition, own.Node.LocalScale));
    }

    /// <summary>
    /// Uses the laid-out rectangle instead of the drawn bounds, so a badge that sticks out of a
    /// button does not enlarge it.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var (min, size) = rt.CanvasRect;
        return (min, min + size);
    }

    /// <summary>
    /// Leaves out what a player cannot see: graphics with an alpha of 0.02 or less, empty texts and
    /// nodes without drawn bounds. Without this an invisible graphic could report an overlap.
    /// </summary>
    private static IEnumerable<(string Name, (Vector2 Min, Vector2 Max) Rect)> Drawn(Node root) =>
        root.GetComponentsInChildren<Graphic>()
            .Where(g => g.color.a > 0.02f && g is not Text { text: "" })
            .Select(g => (g.Node.Name, UiTree.DrawnBounds(g.Node)))
            .Where(x => x.Item2 != null)
            .Select(x => (x.Name, x.Item2!.Value));

    /// <summary>
    /// Runs with and without the banner, because the footer's parts must keep clear of one another
    /// and of the shooter in its lifted place and in its normal one.
    /// </summary>
    [Theory]
    [InlineData(ServiceSettings.AdsRewarded)]
    [InlineData(ServiceSettings.AdsAll)]
    public void The_banner_lifts_the_whole_footer_with_its_counters_and_the_shooter_clear_of_it_and_of_each_other(string ads)
    {
        using var h = new StoreHost(ads: ads, scene: GameScenes.Level);
        h.Run(2f);
        var banner = Box(AdFormat.Banner);
        // Makes sure that the two runs really differ; otherwise a missing banner would skip the
        // check below without a sound.
        Assert.Equal(ads == ServiceSettings.AdsAll, banner != null);
        var footer = FooterGUIController.Instance!;
        if (banner is { } b)
            foreach (var (name, rect) in Drawn(footer.Node))
                Assert.False(Overlap(rect, b), $"{name} {rect} under the banner {b}");

        // The moves plate and its counters stand clear of the booster buttons (their badges may touch the plate's edge).
        var buttons = footer.lstFooterHelper.Select(x => (x.footerType, Rect: Corners(x.Node.GetComponent<RectTransform>()!))).ToList();
        // An empty list would let the loops below pass without comparing anything.
        Assert.Equal(4, buttons.Count);
        foreach (var name in new[] { "Footer2", "MovesLabel", "Moves" })
        {
            // A renamed node fails here on the null, so a part cannot drop out of the check
            // unnoticed.
            var part = UiTree.DrawnBounds(footer.Node.Find(name)!)!.Value;
            foreach (var (type, rect) in buttons) Assert.False(Overlap(part, rect), $"{name} {part} over the {type} button {rect}");
        }

        // Nothing of the footer lies over the bubble in the shooter.
        var shot = BubblesShooter.shootBubble!;
        var centre = h.Host.Camera.WorldToCanvas(shot.Node.WorldPosition);
        // Scales a radius of 0.3 world units to the canvas: at 100 canvas units per world unit it
        // would be 30. The bubble is then treated as the square around that circle, which is
        // slightly stricter at the corners.
        float r = 0.3f * h.Host.Camera.CanvasPerWorld;
        var ball = (centre - new Vector2(r), centre + new Vector2(r));
        foreach (var (name, rect) in Drawn(footer.Node))
            Assert.False(Overlap(rect, ball), $"{name} {rect} over the shooter's bubble at {centre}");
    }
}

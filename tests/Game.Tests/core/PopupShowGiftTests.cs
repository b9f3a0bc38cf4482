/*
 * Tests the gift window as a player meets it: the window tests open it through the fixture's GUI
 * controller, fill it with OnShow, then check cells, glow, boxes, chest, sounds and callbacks as
 * stepped time passes. Open has to come first, since it only hands back the still unfilled
 * PopupShowGift.instance. The third argument of OnShow is the number of boxes, and the fourth
 * picks the chest, being -1 in the tests without one. The last test needs no window and checks how
 * a Gift is copied.
 */
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class PopupShowGiftTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    private PopupShowGift Open(Action? closeAction = null)
    {
        _f.Gui.ShowPopupGift(closeAction);
        return PopupShowGift.instance!;
    }

    private static List<Gift> Gifts(int n) =>
        Enumerable.Range(0, n).Select(i => new Gift((GiftType)(i % 5), 10 * (i + 1))).ToList();

    private void TapClose(PopupShowGift w) => _f.Tap(w.Node.Find("Panel/CloseButton")!.GetComponent<RectTransform>()!.CanvasCenter);

    /// <summary>
    /// Four cells of 132.5 and three gaps of 10 fill a width of 560. P and Row are the step of
    /// 142.5 between neighbouring centres, across and down.
    /// </summary>
    private const float W = (560f - 30f) / 4f, P = W + 10f, Row = W + 10f;

    /// <summary>
    /// A row holds at most four cells and is centred by itself. Five cells split into 3 and 2: the
    /// first row has x -142.5, 0, 142.5 at y 71.25, the second x -71.25, 71.25 at y -71.25. Ten
    /// split into 4, 3 and 3. The arrays are flat, with x at 2 * i and y at 2 * i + 1.
    /// </summary>
    public static TheoryData<int, float[]> Layouts => new()
    {
        // n: x, y of each cell in order (canvas y grows downwards: the lower row has the larger y).
        { 1, [0, 0] },
        { 4, [-1.5f * P, 0, -0.5f * P, 0, 0.5f * P, 0, 1.5f * P, 0] },
        { 5, [-P, Row / 2, 0, Row / 2, P, Row / 2, -0.5f * P, -Row / 2, 0.5f * P, -Row / 2] },
        { 7, [-1.5f * P, Row / 2, -0.5f * P, Row / 2, 0.5f * P, Row / 2, 1.5f * P, Row / 2, -P, -Row / 2, 0, -Row / 2, P, -Row / 2] },
        { 8, [-1.5f * P, Row / 2, -0.5f * P, Row / 2, 0.5f * P, Row / 2, 1.5f * P, Row / 2, -1.5f * P, -Row / 2, -0.5f * P, -Row / 2, 0.5f * P, -Row / 2, 1.5f * P, -Row / 2] },
        { 10, [-1.5f * P, Row, -0.5f * P, Row, 0.5f * P, Row, 1.5f * P, Row, -P, 0, 0, 0, P, 0, -P, -Row, 0, -Row, P, -Row] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_cells_are_laid_out_in_centred_rows_from_the_bottom_up(int n, float[] xy)
    {
        var w = Open();
        w.OnShow(Gifts(n), true, 0, -1, null);
        Assert.Equal(n, w.lstItemsActive.Count);
        Assert.All(w.lstItemsActive, c => Assert.True(c.Node.ActiveSelf));
        for (int i = 0; i < n; i++)
        {
            var rt = w.lstItemsActive[i].GetComponent<RectTransform>()!;
            Assert.Equal(xy[2 * i], rt.anchoredPosition.X, 2);
            Assert.Equal(xy[2 * i + 1], rt.anchoredPosition.Y, 2);
            Assert.Equal(W, rt.sizeDelta.X, 2);
        }
        // Counts over lstItemGifts as well, so a cell left switched on outside the active list
        // fails the test.
        Assert.Equal(n, w.lstItemGifts.Count(c => c.Node.ActiveSelf));
    }

    [Fact]
    public void A_cell_shows_the_icon_of_its_kind_and_plus_its_amount()
    {
        var w = Open();
        w.OnShow([new Gift(GiftType.Coins, 25), new Gift(GiftType.None, 3)], true, 0, -1, null);
        var coin = w.lstItemsActive[0];
        Assert.Equal(("+25", "icon_coin"), (coin.txtCount!.text, coin.imgGift!.spriteName));
        var none = w.lstItemsActive[1];
        Assert.Equal("+3", none.txtCount!.text);
        // The None kind hides its icon through alpha 0, while its amount is still written.
        Assert.Equal(0f, none.imgGift!.color.a);
        none.OnShow(7);
        Assert.Equal("+7", none.txtCount.text);
    }

    [Fact]
    public void Plain_rewards_glow_at_once_and_a_close_click_closes_at_once_and_calls_back_once()
    {
        int closed = 0, action = 0;
        var w = Open(() => action++);
        w.OnShow(Gifts(2), true, 0, -1, () => closed++);
        Assert.True(w.objLight!.ActiveSelf);
        Assert.False(w.objGiftItems!.ActiveSelf);
        _f.Run(0.6f);
        Assert.Contains("gift", _f.Heard.Select(p => p.Clip));
        TapClose(w);
        TapClose(w);
        // The callback given to OnShow has run by now, once for two taps. The action given to Open
        // is checked only after the run below, when the window is gone too.
        Assert.Equal(1, closed);
        Assert.True(w.close);
        _f.Run(5f);
        Assert.Equal((1, 1), (closed, action));
        Assert.False(w.IsAlive);
    }

    [Fact]
    public void Boxes_show_without_glow_ignore_the_close_button_and_close_after_four_seconds()
    {
        int closed = 0;
        var w = Open();
        w.OnShow(Gifts(1), true, 3, -1, () => closed++);
        Assert.True(w.objGiftItems!.ActiveSelf);
        Assert.False(w.objLight!.ActiveSelf);
        Assert.Equal(3, w.arrBoxGifts.Count(b => b.ActiveSelf));
        _f.Run(0.5f);
        TapClose(w);
        Assert.False(w.close);
        // 0.5 s and 3.3 s stay just short of the four seconds, so nothing has closed yet; the next
        // 0.3 s go past them.
        _f.Run(3.3f);
        Assert.Equal(0, closed);
        _f.Run(0.3f);
        Assert.Equal(1, closed);
        Assert.True(w.close);
    }

    [Fact]
    public void A_chest_opens_with_its_sound_and_the_glow_follows_after_1_6_seconds()
    {
        var w = Open();
        w.OnShow(Gifts(3), false, 0, 0, null);
        var chest = w.animChest!;
        Assert.True(chest.Node.ActiveSelf);
        Assert.Equal(("1", ChestAnimation.OpenName), (chest.skin, chest.Playing));
        Assert.Equal("chest_body_1", chest.body!.spriteName);
        double start = _f.Host.Time.UnscaledTime;
        _f.Run(1.5f);
        Assert.False(w.objLight!.ActiveSelf);
        var opened = _f.Heard.Single(p => p.Clip == "chest");
        Assert.InRange(opened.At - start, ChestAnimation.OpenEventTime - 0.05, ChestAnimation.OpenEventTime + 0.05);
        // The glow is still off at this point and the close tap is ignored; 0.2 s more pass the
        // 1.6 s mark.
        TapClose(w);
        Assert.False(w.close);
        _f.Run(0.2f);
        Assert.True(w.objLight.ActiveSelf);
    }

    [Fact]
    public void More_boxes_than_pictures_are_all_shown()
    {
        var w = Open();
        w.OnShow(Gifts(12), true, 5, -1, null);
        Assert.Equal(12, w.lstItemsActive.Count);
        Assert.Equal(5, w.arrBoxGifts.Count(b => b.ActiveSelf));
        var xs = w.arrBoxGifts.Take(5).Select(b => b.GetComponent<RectTransform>()!.anchoredPosition.X).ToList();
        // Positions that sum to zero show that the boxes are centred on x 0 as a group.
        Assert.Equal(0f, xs.Sum(), 2);
    }

    [Fact]
    public void A_gift_copy_shares_its_box_contents()
    {
        var box = new Gift(GiftType.ItemBoxGift, 1) { giftsBox = [new Gift(GiftType.Coins, 5)] };
        var copy = box.Clone();
        Assert.Equal((box.type, box.value), (copy.type, copy.value));
        // The copy is shallow: both gifts hold the same list, so a change to its contents shows in
        // both.
        Assert.Same(box.giftsBox, copy.giftsBox);
    }
}

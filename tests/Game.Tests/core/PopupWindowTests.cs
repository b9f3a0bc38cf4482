/*
 * Tests how popup windows open, close and report it, driving BubblesGuiController and
 * PopUpsController on the fixture's headless host. Frames are run between the calls because
 * opening and closing take time: IsOpened and CountPopupOpening change at the call itself, while
 * sounds, callbacks and removal normally follow during the run. The count is static and so shared
 * between tests, which is why the fixture sets it to zero before and after each one.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Core;

public sealed class PopupWindowTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A window that keeps its input off after filling itself.</summary>
    private sealed class NoInputWindow : PopUpsController
    {
        public override void RefreshWindow()
        {
            base.RefreshWindow();
            // Set after the base call, so that nothing the base does can overwrite it.
            IsAutoActiveActivity = false;
        }
    }

    [Fact]
    public void A_window_is_shown_once_and_closed_once_and_the_count_never_goes_below_zero()
    {
        double shown = _f.Host.Time.UnscaledTime;
        var w = _f.Gui.ShowPopUp(PopupFixture.Template<PopUpsController>())!;
        int opened = 0;
        w.OpenEvent += _ => opened++;
        // ShowPopUp has already shown the window, so these two calls must change nothing: the
        // count stays 1, and one open event and one sound follow.
        w.ShowWindow();
        w.ShowWindow(true);
        Assert.Equal(1, BubblesGuiController.CountPopupOpening);
        _f.Run(0.5f);
        Assert.Equal(1, opened);
        var opened1 = Assert.Single(_f.Heard);
        Assert.Equal("window open", opened1.Clip);
        Assert.InRange(opened1.At - shown, 0.19, 0.24);

        w.CloseWindow(false);
        // A repeated close is ignored even with other arguments, giving one decrement and one
        // close sound.
        w.CloseWindow(true, true);
        Assert.Equal(0, BubblesGuiController.CountPopupOpening);
        _f.Run(0.5f);
        Assert.Equal(new[] { "window open", "window close" }, _f.Heard.Select(p => p.Clip));
        Assert.False(w.IsAlive);

        // A window made and closed without ever being shown does not take the count below 0.
        var other = GuiController.CreateWindow(PopupFixture.Template<PopUpsController>(), _f.Gui.Node)!;
        other.CloseWindow(false, false);
        Assert.Equal(0, BubblesGuiController.CountPopupOpening);
    }

    [Fact]
    public void A_window_with_its_own_clips_plays_them_and_a_silent_close_plays_nothing()
    {
        var own = new AudioClip("chime", new float[2000]);
        var w = _f.Gui.ShowPopUp(PopupFixture.Template<PopUpsController>("own", x => x.openClip = own))!;
        _f.Run(0.5f);
        w.CloseWindow(false, false);
        _f.Run(0.5f);
        // The window's own clip replaces the shared open sound. The second argument of
        // CloseWindow, false here, keeps the close silent, so the chime is the only sound.
        Assert.Equal(new[] { "chime" }, _f.Heard.Select(p => p.Clip));
        Assert.False(w.playClose);
    }

    [Fact]
    public void Input_stays_off_until_the_window_has_opened_and_off_when_the_window_asks()
    {
        var w = _f.Gui.ShowPopUp(PopupFixture.Template<PopUpsController>())!;
        var group = w.canvasGroup!;
        // Opening takes about 0.2 s, so 0.15 s falls before its end and the further 0.1 s after
        // it.
        _f.Run(0.15f);
        Assert.False(group.blocksRaycasts);
        Assert.False(w.IsVisible);
        _f.Run(0.1f);
        Assert.True(group.blocksRaycasts);
        Assert.True(w.IsVisible);

        var quiet = _f.Gui.ShowPopUp(PopupFixture.Template<NoInputWindow>())!;
        _f.Run(0.5f);
        Assert.True(quiet.IsVisible);
        Assert.False(quiet.canvasGroup!.blocksRaycasts);

        w.CloseWindow(false);
        // No frame has run since the close, so input goes off at the call and not when the window
        // disappears.
        Assert.False(group.blocksRaycasts);
    }

    [Fact]
    public void A_closing_window_leaves_the_list_then_calls_back_then_runs_its_close_action_then_goes()
    {
        var order = new List<string>();
        // Declared before the call because the close callback captures it. The callback runs only
        // on closing, when w has long been assigned.
        PopUpsController? w = null;
        w = _f.Gui.ShowPopUp(PopupFixture.Template<PopUpsController>(), () => order.Add("open"),
            () => order.Add($"callback inList={_f.Gui.PopupsList!.Contains(w!)} alive={w!.IsAlive}"))!;
        w.PopupInit(null, () => order.Add($"action alive={w.IsAlive}"));
        _f.Run(0.3f);
        Assert.Contains(w, _f.Gui.PopupsList!);
        Assert.False(_f.Gui.HasNoPopUp);

        w.CloseWindow(false);
        // The window counts as closed at once, though its callbacks wait for the frames below.
        Assert.True(w.IsOpened() == false);
        _f.Run(0.3f);
        // Both closing steps still see a living window, and the callback already finds it gone
        // from the list, so it can open another popup without meeting this one there.
        Assert.Equal(new[] { "open", "callback inList=False alive=True", "action alive=True" }, order);
        Assert.False(w.IsAlive);
        Assert.True(_f.Gui.HasNoPopUp);
    }

    [Fact]
    public void A_window_shown_with_an_action_is_not_kept_in_the_list_and_its_action_runs_once_after_closing()
    {
        int closed = 0;
        var w = _f.Gui.ShowPopupWithAction(PopupFixture.Template<PopUpsController>(), null, () => closed++)!;
        _f.Run(0.3f);
        // The window is open here, yet HasNoPopUp is true, because it looks at the list and this
        // way of showing does not add to it.
        Assert.True(_f.Gui.HasNoPopUp);
        w.CloseWindow(false);
        w.CloseWindow(false);
        _f.Run(0.3f);
        Assert.Equal(1, closed);
        Assert.False(w.IsAlive);
    }

    [Fact]
    public void Asking_whether_a_window_is_open_changes_nothing_so_a_window_asked_early_still_shows()
    {
        var w = GuiController.CreateWindow(PopupFixture.Template<PopUpsController>(), _f.Gui.Node)!;
        // CreateWindow only builds the window. Had this question marked it as opened, the
        // ShowWindow call below would be ignored as a repeat.
        Assert.False(w.IsOpened());
        w.ShowWindow();
        Assert.True(w.IsOpened());
        Assert.Equal(1, BubblesGuiController.CountPopupOpening);
        w.CloseWindow(false);
        Assert.False(w.IsOpened());
    }

    [Fact]
    public void A_window_closed_while_it_opens_finishes_opening_once_then_closes()
    {
        int opened = 0, closed = 0;
        var w = _f.Gui.ShowPopUp(PopupFixture.Template<PopUpsController>(), () => opened++, () => closed++)!;
        _f.Run(0.05f);
        w.CloseWindow(false);
        // No frame has run since the close, so CloseWindow itself finishes the opening. The rest
        // of the opening time must then not report it a second time.
        Assert.Equal(1, opened);
        _f.Run(0.5f);
        Assert.Equal((1, 1), (opened, closed));
        Assert.False(w.IsAlive);
    }

    [Fact]
    public void A_missing_template_opens_nothing_and_calls_nothing_back()
    {
        int calls = 0;
        int warnings = _f.Logs.Count(LogKind.Warning);
        Assert.Null(_f.Gui.ShowPopUp(null, () => calls++, () => calls++));
        Assert.Equal(warnings + 1, _f.Logs.Count(LogKind.Warning));
        Assert.Null(_f.Gui.ShowPopupWithAction(null, () => calls++, () => calls++));
        Assert.Null(_f.Gui.ShowMessageWithYesNoButton(null, "a", "b", () => calls++, () => calls++));
        _f.Run(0.5f);
        Assert.Equal(0, calls);
        Assert.Equal(0, BubblesGuiController.CountPopupOpening);
        // Nothing may be left under the controller's node either, such as a half-built window.
        Assert.Equal(0, _f.Gui.Node.ChildCount);
    }

    [Fact]
    public void Layout_overrides_apply_unless_a_medium_rectangle_ad_may_show_in_the_level()
    {
        // The override must point at the Panel of the window being built, so it is set while the
        // template runs and each window gets its own.
        NodeTemplate WithModify(string name) => PopupFixture.Template<PopUpsController>(name, w =>
        {
            var target = w.Node.Find("Panel")!.GetComponent<RectTransform>()!;
            w.popupModify = new PopupModify { rect = target, pos = new Vector3(30, -40, 0), scale = new Vector2(0.9f, 0.9f) };
        });

        var plain = _f.Gui.ShowPopUp(WithModify("a"))!;
        _f.Run(0.5f);
        Assert.Equal(new Vector2(30, -40), plain.Node.Find("Panel")!.GetComponent<RectTransform>()!.anchoredPosition);

        // The level controller is there and the ads allow the medium rectangle.
        _f.Host.Settings.ads = ServiceSettings.AdsAll;
        var analytics = new Node("Firebase_Analytics").AddComponent<Firebase_Analytics>();
        analytics.showMrec = true;
        var board = new Node("GameBoard").AddComponent<GameBoard>();
        _f.Host.Step(1f / 60f);
        // Checks the precondition first: without it, the zero position below could not be put down
        // to the ad.
        Assert.True(VariableSystem.IsShowMrec);
        var withAd = _f.Gui.ShowPopUp(WithModify("b"))!;
        _f.Run(0.5f);
        // The same override as in the first window is skipped, so the panel keeps its template
        // position instead of moving to (30, -40).
        Assert.Equal(Vector2.Zero, withAd.Node.Find("Panel")!.GetComponent<RectTransform>()!.anchoredPosition);
        Node.Destroy(board.Node);
    }
}

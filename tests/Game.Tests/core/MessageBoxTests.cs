/*
 * Opens message boxes through the GUI controller of a PopupFixture and checks their buttons,
 * answers and closing. An answer is only noted when it is given; its callback runs once the box
 * has faded out, so tests run some time after opening and again after answering. Boxes with a show
 * time call back first and then close by themselves.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class MessageBoxTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A button counts as hidden when it is missing or when its node is inactive.
    /// </summary>
    private static bool Shown(Button? b) => b != null && b.Node.ActiveSelf;

    [Fact]
    public void A_box_shows_only_the_buttons_it_has_answers_for()
    {
        var yesOnly = _f.Gui.ShowMessageWithYesCloseButton("Caption", "Text", () => { }, null)!;
        Assert.Equal(("Caption", "Text"), (yesOnly.Caption, yesOnly.Message));
        // The null close answer is what hides the cancel button.
        Assert.Equal((true, false, false), (Shown(yesOnly.yesButton), Shown(yesOnly.noButton), Shown(yesOnly.cancelButton)));

        var all = _f.Gui.ShowMessageWithYesNoCloseButton("c", "m", () => { }, () => { }, () => { })!;
        Assert.Equal((true, true, true), (Shown(all.yesButton), Shown(all.noButton), Shown(all.cancelButton)));
        var closeOnly = _f.Gui.ShowMessageWithCloseButton("c", "m", () => { })!;
        Assert.Equal((false, false, true), (Shown(closeOnly.yesButton), Shown(closeOnly.noButton), Shown(closeOnly.cancelButton)));
    }

    [Fact]
    public void Pressing_yes_runs_the_yes_answer_once_after_the_box_has_faded_out()
    {
        int yes = 0;
        var box = _f.Gui.ShowMessageWithYesCloseButton("Caption", "Text", () => yes++, null)!;
        _f.Run(0.3f);
        Assert.Contains(box, _f.Gui.PopupsList!);

        // Read after the opening has run, so that the tap lands where the button has come to rest.
        var at = box.yesButton!.Node.GetComponent<RectTransform>()!.CanvasCenter;
        _f.Tap(at);
        // The second tap hits the box while it is closing and must not run the answer again.
        _f.Tap(at);
        Assert.Equal(MessageAnswer.Yes, box.Answer);
        Assert.Equal(0, yes);
        _f.Run(0.3f);
        Assert.Equal(1, yes);
        Assert.False(box.IsAlive);
        Assert.DoesNotContain(box, _f.Gui.PopupsList!);
    }

    [Theory]
    [InlineData(MessageAnswer.Yes, "yes")]
    [InlineData(MessageAnswer.No, "no")]
    [InlineData(MessageAnswer.Cancel, "cancel")]
    public void Each_answer_runs_its_own_callback(MessageAnswer answer, string expected)
    {
        var got = new List<string>();
        // The callbacks are passed in the order yes, cancel, no, unlike the order in the method's
        // name; swapping the last two would fail the No and Cancel cases.
        var box = _f.Gui.ShowMessageWithYesNoCloseButton("c", "m", () => got.Add("yes"), () => got.Add("cancel"), () => got.Add("no"))!;
        _f.Run(0.3f);
        box.OnAnswer(answer);
        _f.Run(0.3f);
        Assert.Equal(new[] { expected }, got);
    }

    /// <summary>
    /// A show time of 0 calls back during ShowMessage, before any frame. With 1 s, 60 frames at
    /// 1/60 s pass without a call, and it comes within the next two.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 61)]
    public void A_self_closing_box_calls_back_when_its_time_is_up_then_closes(float showTime, int framesBefore)
    {
        int done = 0;
        var box = _f.Gui.ShowMessage("Caption", "Text", showTime, () => done++)!;
        Assert.False(Shown(box.yesButton) || Shown(box.noButton) || Shown(box.cancelButton));
        for (int i = 0; i < framesBefore - 1; i++) _f.Host.Step(1f / 60f);
        Assert.Equal(showTime == 0f ? 1 : 0, done);
        _f.Host.Step(1f / 60f);
        _f.Host.Step(1f / 60f);
        Assert.Equal(1, done);
        // The box is marked as closing but is still fading; it is gone only after the next run.
        Assert.True(box.close);
        _f.Run(0.3f);
        Assert.False(box.IsAlive);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_time_left_message_closes_itself_after_a_second_and_takes_no_pointer()
    {
        _f.Gui.ShowMessageTimeLeft("Warning!", "30 seconds left", 1f);
        var box = _f.Gui.Node.GetComponentInChildren<WarningMessController>()!;
        _f.Run(0.3f);
        Assert.Equal("30 seconds left", box.Message);
        // The message is visible, yet a ray at this point hits nothing, so presses pass through
        // it.
        Assert.Null(_f.Host.Ui.Raycast(new Vector2(360, 640)));
        _f.Run(1.2f);
        Assert.False(box.IsAlive);
    }

    [Fact]
    public void The_self_closing_message_component_shows_a_box_with_a_yes_button_through_the_scenes_manager()
    {
        // The component is given no reference to the GUI; it has to find the scene's manager by
        // itself.
        var shower = new Node("Shop").AddComponent<ShowSelfClosingMessage>();
        shower.ShowMesssage();
        var box = _f.Gui.Node.GetComponentInChildren<WarningMessController>()!;
        Assert.Equal(("Succesfull!!!", "Product received successfull."), (box.Caption, box.Message));
        Assert.True(Shown(box.yesButton));
    }
}

/*
 * Checks the queue behind ShowInTurn, which runs an action when the screen is free and otherwise
 * keeps it waiting under its name. The tests queue actions that open named popups, close what is
 * on screen and run time so that closes finish and the next turn can start. The store window and
 * the ad panel are reached through their own static entry points.
 */
using Tessaril.Engine.Ads;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Tests.Core;

/// <summary>The dispatcher's turns: windows that open by themselves wait for everything on screen.</summary>
public sealed class WindowTurnsTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes the last child that is a popup on screen, as later children lie on top; children
    /// without a controller give null and are filtered out.
    /// </summary>
    private PopUpsController? Top => _f.Gui.Node.Children.Select(c => c.GetComponent<PopUpsController>()).LastOrDefault(w => w is { IsOnScreen: true });

    /// <summary>Closes the window on top and lets its close play out.</summary>
    private void CloseTop()
    {
        Top!.CloseWindow(true);
        _f.Run(0.5f);
    }

    /// <summary>
    /// Returns the opening as an action, so that nothing is created until the turn comes.
    /// </summary>
    private Action Open(string name) => () => _f.Gui.ShowPopUp(PopupFixture.Template<PopUpsController>(name));

    [Fact]
    public void First_turns_go_ahead_of_the_others_in_their_order_and_a_turn_that_opens_nothing_hands_on()
    {
        var gui = _f.Gui;
        gui.ShowInTurn("a", Open("A"));
        gui.ShowInTurn("b", Open("B"));
        gui.ShowInTurn("nothing", () => { }, first: true);
        gui.ShowInTurn("c", Open("C"), first: true);
        gui.ShowInTurn("d", Open("D"));
        // "a" found the screen free and ran at once, so it isn't listed.
        Assert.Equal(["nothing", "c", "b", "d"], gui.WaitingTurns);
        var seen = new List<string>();
        // The bound of 6 ends the loop even if windows kept coming.
        for (int i = 0; i < 6 && Top != null; i++)
        {
            seen.Add(Top.Node.Name);
            CloseTop();
        }
        Assert.Equal(["A", "C", "B", "D"], seen);
        Assert.Empty(gui.WaitingTurns);
    }

    public static TheoryData<string> Covers => new() { "window over it", "store window", "reward break" };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_turn_waits_until_the_window_before_it_and_what_was_opened_over_that_have_closed(string cover)
    {
        var gui = _f.Gui;
        gui.ShowInTurn("first", Open("First"));
        var first = Top!;
        // The cover opens here, over the first window and before the second turn is queued; what
        // is kept is the action that closes it.
        Action closeCover = cover switch
        {
            "window over it" => OpenOver(),
            "store window" => OpenStore(),
            _ => OpenBreak(),
        };
        gui.ShowInTurn("second", Open("Second"));
        _f.Run(0.5f);
        first.CloseWindow(true);
        _f.Run(1f);
        // The first window has closed, but its cover is still up and must hold the turn back.
        Assert.DoesNotContain(_f.Gui.Node.Children, c => c.Name == "Second");
        closeCover();
        _f.Run(0.5f);
        Assert.Equal("Second", Top?.Node.Name);
    }

    private Action OpenOver()
    {
        var over = _f.Gui.ShowPopUp(PopupFixture.Template<PopUpsController>("Over"))!;
        return () => over.CloseWindow(true);
    }

    private static Action OpenStore()
    {
        Assert.True(StoreWindow.ShowOffer(new IAPConfig { nameProduct = "Pack" }, () => { }, () => { }));
        return () => StoreWindow.Prefab.Instance!._OnClickCancel();
    }

    private static Action OpenBreak()
    {
        Assert.True(AdLayer.Instance.ShowFullWindow(AdFormat.Interstitial, () => { }, () => { }));
        return () => AdLayer.Instance.Panel!._OnClickClose();
    }
}

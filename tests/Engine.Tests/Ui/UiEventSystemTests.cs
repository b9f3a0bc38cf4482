/*
 * Plays a scripted pointer against small node trees on a headless host and checks which control
 * reacts. Each test builds its canvases, sets the pointer in canvas units through At, and steps
 * the host after each pointer change so the event system sees it as a frame of its own. Targets
 * share the point (360, 640), so stacking, groups and hit testing decide who gets the events.
 * xUnit makes a new instance, and with it a new host, for each case.
 */
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

public sealed class UiEventSystemTests : TempHostTest
{
    /// <summary>
    /// No input is passed to the base constructor, so this relies on the host supplying a scripted
    /// pointer by default; a null one would throw at the first press or move.
    /// </summary>
    private ScriptedInput Pointer => Host.Pointer!;

    /// <summary>
    /// The node is a root stretched over the whole canvas, so children placed with a zero anchor
    /// take plain canvas coordinates.
    /// </summary>
    private static Node Canvas(int order = 0)
    {
        var n = new Node("Canvas");
        n.AddComponent<Canvas>().sortingOrder = order;
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    /// <summary>A 200 x 200 button centred on the canvas point (360, 640).</summary>
    private static Button MakeButton(Node parent, string name, List<string> clicks)
    {
        var n = new Node(name, parent);
        // Covers 260 to 460 across and 540 to 740 down; the points used in the tests are chosen
        // against these edges.
        n.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, 640), new Vector2(200, 200));
        // The image is what the pointer hits: with its raycastTarget off, a tap goes through the
        // button.
        n.AddComponent<Image>();
        var b = n.AddComponent<Button>();
        b.onClick += () => clicks.Add(name);
        return b;
    }

    /// <summary>
    /// Tests lay things out in canvas units, while the scripted pointer is fed screen positions.
    /// </summary>
    private Vector2 At(float x, float y) => Host.Screen.CanvasToScreen(new Vector2(x, y));

    /// <summary>
    /// Press and release each get a step, so they arrive in separate frames.
    /// </summary>
    private void Tap(float x = 360, float y = 640)
    {
        Pointer.Press(At(x, y));
        Host.Step(1f / 60f);
        Pointer.Release();
        Host.Step(1f / 60f);
    }

    public static TheoryData<string> Stackings => new() { "later sibling", "higher canvas order", "later canvas, same order" };

    [Theory]
    [MemberData(nameof(Stackings))]
    public void Topmost_element_takes_the_click(string stacking)
    {
        var clicks = new List<string>();
        switch (stacking)
        {
            case "later sibling":
                var c = Canvas();
                MakeButton(c, "below", clicks);
                MakeButton(c, "top", clicks);
                break;
            case "higher canvas order":
                // The top canvas is made first, so creation order cannot explain the result; only
                // 5 against 1 can.
                MakeButton(Canvas(5), "top", clicks);
                MakeButton(Canvas(1), "below", clicks);
                break;
            default:
                // Both canvases have order 0, so the tie goes to the one created later.
                MakeButton(Canvas(), "below", clicks);
                MakeButton(Canvas(), "top", clicks);
                break;
        }
        Tap();
        // Comparing the whole list also fails on a second click or one that reaches both buttons.
        Assert.Equal(["top"], clicks);
    }

    public static TheoryData<string> PassThrough => new() { "group blocks no ray casts", "not a ray-cast target", "transparent group", "inactive", "outside its rectangle" };

    [Theory]
    [MemberData(nameof(PassThrough))]
    public void Pointer_passes_through_elements_that_do_not_take_it(string why)
    {
        var clicks = new List<string>();
        var c = Canvas();
        MakeButton(c, "below", clicks);
        // As the later sibling this button would win the tap, so "below" is clicked only if the
        // change made here takes it out of the hit test.
        var top = MakeButton(c, "top", clicks).Node;
        switch (why)
        {
            case "group blocks no ray casts": top.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "not a ray-cast target": top.GetComponent<Image>()!.raycastTarget = false; break;
            case "transparent group": top.AddComponent<CanvasGroup>().alpha = 0f; break;
            case "inactive": top.SetActive(false); break;
            // Moves the button to 900 to 1100 down, clear of the tap at 640.
            default: top.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(360, 1000); break;
        }
        Tap();
        Assert.Equal(["below"], clicks);
    }

    [Fact]
    public void Non_interactable_group_swallows_the_click_and_hides_what_is_below()
    {
        var clicks = new List<string>();
        var c = Canvas();
        MakeButton(c, "below", clicks);
        var group = new Node("Popup", c);
        group.AddComponent<RectTransform>().Stretch();
        // Set on the parent, so the button inside must inherit it; the group node has no graphic
        // of its own.
        group.AddComponent<CanvasGroup>().interactable = false;
        var top = MakeButton(group, "top", clicks);

        Pointer.Press(At(360, 640));
        Host.Step(1f / 60f);
        // The button is still hit, which sets the flag, but it refuses the press, and the press
        // does not fall through to the button below.
        Assert.True(Host.Input.PointerOverUi);
        Assert.False(top.IsPressed);
        Pointer.Release();
        Host.Step(1f / 60f);
        Assert.Empty(clicks);
    }

    public static TheoryData<string, Vector2[], bool> Gestures => new()
    {
        // Points the pointer is pressed at, moved through, and released at (canvas units).
        { "down and up over it", [new(360, 640), new(360, 640)], true },
        { "slides off and back", [new(360, 640), new(360, 900), new(380, 650)], true },
        { "released elsewhere", [new(360, 640), new(360, 900)], false },
        { "pressed elsewhere, released over it", [new(360, 900), new(360, 640)], false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Click_needs_press_and_release_over_the_same_element(string gesture, Vector2[] path, bool clicked)
    {
        // The name only labels the case in the test output.
        _ = gesture;
        var clicks = new List<string>();
        var b = MakeButton(Canvas(), "button", clicks);
        Pointer.Press(At(path[0].X, path[0].Y));
        Host.Step(1f / 60f);
        // The first point was the press, so only the rest are moves.
        foreach (var p in path.Skip(1))
        {
            Pointer.Move(At(p.X, p.Y));
            Host.Step(1f / 60f);
            // The pressed state needs the pointer inside and a press that began there: (360, 900)
            // clears it and (380, 650) restores it. In the last gesture the pointer ends inside,
            // yet the state stays false.
            Assert.Equal(b.Node.GetComponent<RectTransform>()!.Contains(p) && path[0] == new Vector2(360, 640), b.IsPressed);
        }
        Pointer.Release();
        Host.Step(1f / 60f);
        Assert.Equal(clicked, clicks.Count == 1);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Pointer_over_ui_is_set_only_over_an_element_or_during_a_press_that_began_on_one()
    {
        MakeButton(Canvas(), "button", new List<string>());
        Pointer.Move(At(360, 100));
        Host.Step(1f / 60f);
        Assert.False(Host.Input.PointerOverUi);

        Pointer.Press(At(360, 640));
        Host.Step(1f / 60f);
        Assert.True(Host.Input.PointerOverUi);
        // This point is outside the button, so only the held press keeps the flag set.
        Pointer.Move(At(360, 100));
        Host.Step(1f / 60f);
        Assert.True(Host.Input.PointerOverUi);
        Pointer.Release();
        Host.Step(1f / 60f);
        // The flag lasts through the release frame, so code reading it then still sees a UI press;
        // the next step clears it.
        Assert.True(Host.Input.PointerOverUi);
        Host.Step(1f / 60f);
        Assert.False(Host.Input.PointerOverUi);
    }

    [Fact]
    public void Toggle_flips_on_click()
    {
        var n = new Node("Toggle", Canvas());
        n.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, 640), new Vector2(200, 200));
        n.AddComponent<Image>();
        var t = n.AddComponent<Toggle>();
        var seen = new List<bool>();
        t.onValueChanged += seen.Add;
        Tap();
        Tap();
        // A new toggle starts off, and each tap reports one change.
        Assert.Equal([true, false], seen);
    }

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    [Fact]
    public void Handlers_on_a_parent_get_the_events_of_a_child_graphic()
    {
        var parent = new Node("Handler", Canvas());
        parent.AddComponent<RectTransform>().Stretch();
        // This node has no graphic, so the recorder hears only what comes up from the icon.
        var rec = parent.AddComponent<Recorder>();
        var child = new Node("Icon", parent);
        child.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, 640), new Vector2(200, 200));
        child.AddComponent<Image>();

        void PressMoveRelease(Vector2 to, bool thenLeave)
        {
            Pointer.Press(At(360, 640));
            Host.Step(1f / 60f);
            Pointer.Move(At(to.X, to.Y));
            Host.Step(1f / 60f);
            Pointer.Release();
            Host.Step(1f / 60f);
            if (!thenLeave) return;
            // Still inside the stretched parent but off the icon, so the exit follows the child
            // graphic and not the parent's rectangle.
            Pointer.Move(At(100, 100));
            Host.Step(1f / 60f);
        }

        // A move within the drag threshold still clicks.
        PressMoveRelease(new Vector2(366, 644), thenLeave: true);
        Assert.Equal(["down", "up", "click", "exit"], rec.Events);

        // A move beyond it drags the parent and no longer clicks.
        rec.Events.Clear();
        // A move of (20, 20), about 28 units against about 7 before, ends inside the icon, so it
        // is the drag that cancels the click.
        PressMoveRelease(new Vector2(380, 660), thenLeave: false);
        Assert.Equal(["down", "drag", "up"], rec.Events);
    }
}

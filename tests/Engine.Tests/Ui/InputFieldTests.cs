/*
 * Drives a text field through scripted taps, typed text and keys, and checks its text, focus,
 * caret and events. The constructor builds a canvas with one field and a label that shows its
 * text, and records the values reported by the change event. The helpers put input on the pointer
 * and then step the host, because the field reacts only when a frame runs. Most tests tap the
 * field at (360, 400) first, since it ignores typing until it has focus.
 */
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Ui;

public sealed class InputFieldTests : TempHostTest
{
    private ScriptedInput Keys => Host.Pointer!;
    private readonly InputField _field;
    private readonly Text _shown;
    private readonly List<string> _changes = new();

    public InputFieldTests()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var node = new Node("Field", canvas);
        node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, 400), new Vector2(400, 80));
        node.AddComponent<Image>();
        _field = node.AddComponent<InputField>();
        var label = new Node("Text", node);
        label.AddComponent<RectTransform>().Stretch();
        _shown = label.AddComponent<Text>();
        _field.textComponent = _shown;
        _field.onValueChanged += _changes.Add;
        // One frame runs before any tap so that the elements just made have been through an
        // update.
        Host.Step(1f / 60f);
    }

    private void Tap(float x, float y)
    {
        // The press and the release each get their own frame, so the field sees both edges of the
        // click.
        Keys.Press(Host.Screen.CanvasToScreen(new Vector2(x, y)));
        Host.Step(1f / 60f);
        Keys.Release();
        Host.Step(1f / 60f);
    }

    private void Type(string text)
    {
        Keys.Type(text);
        Host.Step(1f / 60f);
    }

    private void Press(Key key)
    {
        // One frame with the key down is shorter than the repeat delay, so this counts as a single
        // stroke.
        Keys.HoldKey(key);
        Host.Step(1f / 60f);
        Keys.ReleaseKey(key);
        Host.Step(1f / 60f);
    }

    [Fact]
    public void A_click_focuses_and_typing_fills_up_to_the_limit()
    {
        _field.characterLimit = 4;
        Type("ab");
        Assert.Equal("", _field.text);

        Tap(360, 400);
        Assert.True(_field.isFocused);
        // The line break and the tab are dropped. The next input has room for only one more
        // character, so the e is lost. Each typed batch reports one change.
        Type("ab\n\tc");
        Type("de");
        Assert.Equal("abcd", _field.text);
        Assert.Equal(["abc", "abcd"], _changes);
        // Only the start is compared, because the caret may follow the text at this moment.
        Assert.StartsWith("abcd", _shown.text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_repeats_while_held()
    {
        Tap(360, 400);
        Type("hello world");
        Press(Key.Backspace);
        Assert.Equal("hello worl", _field.text);

        Keys.HoldKey(Key.Backspace);
        // Ten characters are left before the hold. One goes at once and the others by repeats,
        // which land on whole frames, so the range accepts five to seven removals.
        Host.Run(InputField.RepeatDelay + 5 * InputField.RepeatInterval + 0.01f);
        Keys.ReleaseKey(Key.Backspace);
        Host.Step(1f / 60f);
        Assert.InRange(_field.text.Length, 3, 5);
    }

    [Fact]
    public void Enter_or_a_press_elsewhere_ends_the_edit_and_the_caret_blinks_only_while_focused()
    {
        var ended = new List<string>();
        _field.onEndEdit += ended.Add;
        Tap(360, 400);
        Type("Ab1");
        var seen = new HashSet<string>();
        // Eighty frames are about 1.3 seconds, long enough to see the text both with and without
        // the caret. A set keeps each form once.
        for (int i = 0; i < 80; i++)
        {
            Host.Step(1f / 60f);
            seen.Add(_shown.text);
        }
        Assert.Equal(["Ab1", "Ab1|"], seen.Order());

        Press(Key.Enter);
        Assert.False(_field.isFocused);
        Tap(360, 400);
        // This point lies outside the field, so the press ends the second edit and reports the
        // unchanged text again.
        Tap(100, 1000);
        Assert.Equal(["Ab1", "Ab1"], ended);
        Host.Run(1f);
        Assert.Equal("Ab1", _shown.text);
    }

    [Fact]
    public void A_field_that_cannot_be_used_takes_no_focus_and_no_text()
    {
        Tap(360, 400);
        // Turning the field off while it is being edited takes its focus away at once, without
        // waiting for a frame.
        _field.interactable = false;
        Assert.False(_field.isFocused);
        Tap(360, 400);
        Type("x");
        Assert.Equal("", _field.text);
        Assert.Empty(_changes);
    }

    [Fact]
    public void The_limit_cuts_set_text_without_splitting_a_character()
    {
        _field.characterLimit = 3;
        // The last character takes two UTF-16 units, so the text has four. A plain cut at three
        // would leave half a pair, and so the whole character goes.
        _field.text = "ab\U0001F600";
        Assert.Equal("ab", _field.text);
        // This path obeys the limit too but raises no change, which is why the list holds only the
        // first cut.
        _field.SetTextWithoutNotify("xyzw");
        Assert.Equal("xyz", _field.text);
        Assert.Equal(["ab"], _changes);
    }

    [Fact]
    public void Escape_puts_back_the_text_of_when_the_edit_began()
    {
        _field.text = "12";
        var ended = new List<string>();
        _field.onEndEdit += ended.Add;
        Tap(360, 400);
        Assert.Same(_field, Host.Ui.FocusedInput);
        Type("34");
        // Escape restores the 12 from before the edit, yet the end event is still raised, with the
        // restored text.
        Press(Key.Escape);
        Assert.Equal("12", _field.text);
        Assert.False(_field.isFocused);
        Assert.Null(Host.Ui.FocusedInput);
        Assert.Equal(["12"], ended);
    }

    /// <summary>
    /// A limit of 0 means none, as the four characters of the first case show. A minus is kept only
    /// at the very start; letters, points and later minus signs are dropped.
    /// </summary>
    [Theory]
    [InlineData(0, "-1a2-3.", "-123")]
    [InlineData(0, "4-5", "45")]
    [InlineData(2, "999", "99")]
    public void An_integer_field_takes_digits_and_a_leading_minus(int limit, string typed, string text)
    {
        _field.contentType = InputContentType.IntegerNumber;
        _field.characterLimit = limit;
        Tap(360, 400);
        Type(typed);
        Assert.Equal(text, _field.text);
    }

    [Fact]
    public void Focusing_one_field_ends_the_edit_of_another()
    {
        var other = new Node("Other", _field.Node.Parent).AddComponent<InputField>();
        other.Node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, 800), new Vector2(400, 80));
        other.Node.AddComponent<Image>();
        Host.Step(1f / 60f);
        Tap(360, 400);
        // Focus given from code ends the first field's edit at once, and the host's UI holds a
        // single focused field.
        other.ActivateInputField();
        Assert.False(_field.isFocused);
        Assert.True(other.isFocused);
        Assert.Same(other, Host.Ui.FocusedInput);
    }
}


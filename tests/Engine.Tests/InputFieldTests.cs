/*
 * Drives an input field the way a player would, with scripted clicks, keys and characters, and
 * checks its text, focus and events. Field builds a canvas with one field on it, and Click, Press
 * and Type each queue input and then step the host, since input takes effect only when a frame
 * runs. Tests click a field first to focus it, and then type. The two event lists gather what the
 * fields report, in order.
 */
namespace Tessaril.Engine.Tests;

/// <summary>The text input field, typed through the scripted input.</summary>
public sealed class InputFieldTests : TempHostTest
{
    private ScriptedInput Keys => Host.Pointer!;

    /// <summary>
    /// Both lists are shared by every field a test creates, so a count taken from them covers all
    /// fields together.
    /// </summary>
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    /// <summary>
    /// The position is the centre of the field: with y = 640 and a height of 80 it spans 600 to
    /// 680, and Click(360, y) lands in its middle. A limit of 0 means no limit.
    /// </summary>
    private InputField Field(float y = 640, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var n = new Node("Field", canvas);
        n.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(360, y), new Vector2(300, 80));
        n.AddComponent<Image>();
        var label = new Node("Text", n);
        label.AddComponent<RectTransform>().Stretch();
        var field = n.AddComponent<InputField>();
        field.textComponent = label.AddComponent<Text>();
        field.contentType = type;
        field.characterLimit = limit;
        field.onValueChanged += _changes.Add;
        field.onEndEdit += _ends.Add;
        return field;
    }

    /// <summary>
    /// Press and release get a frame each, so the host sees the pointer go down before it comes up.
    /// </summary>
    private void Click(float x, float y)
    {
        Keys.Press(Host.Screen.CanvasToScreen(new Vector2(x, y)));
        Host.Step(1f / 60f);
        Keys.Release();
        Host.Step(1f / 60f);
    }

    private void Press(Key key)
    {
        Keys.HoldKey(key);
        Host.Step(1f / 60f);
        Keys.ReleaseKey(key);
        Host.Step(1f / 60f);
    }

    private void Type(string text)
    {
        Keys.Type(text);
        Host.Step(1f / 60f);
    }

    [Fact]
    public void A_click_focuses_typed_text_goes_in_backspace_takes_one_and_enter_ends()
    {
        var field = Field();
        // No field has the focus yet, so these characters must be lost and not kept for later.
        Type("ignored");
        Assert.Equal("", field.text);
        Click(360, 640);
        Assert.True(field.isFocused);
        Assert.Same(field, Host.Ui.FocusedInput);
        Type("Ab");
        Type("c");
        Press(Key.Backspace);
        Assert.Equal("Ab", field.text);
        // Only the start is compared, as a focused field may show its caret after the text.
        Assert.StartsWith("Ab", field.textComponent!.text);
        Press(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Null(Host.Ui.FocusedInput);
        Assert.Equal("Ab", field.textComponent.text);
        // Changes are reported per character, not per frame: "Ab" typed in one frame gives "A" and
        // "Ab". The last entry is the backspace.
        Assert.Equal(["A", "Ab", "Abc", "Ab"], _changes);
        Assert.Equal(["Ab"], _ends);
    }

    [Fact]
    public void Escape_puts_the_text_back_and_a_press_elsewhere_ends_the_edit()
    {
        var field = Field();
        field.text = "12";
        _changes.Clear();
        Click(360, 640);
        Type("34");
        Press(Key.Escape);
        Assert.Equal("12", field.text);
        // Escape also raises onEndEdit, with the restored text.
        Assert.Equal(["12"], _ends);

        Click(360, 640);
        Type("5");
        Click(360, 200);
        Assert.False(field.isFocused);
        Assert.Equal(["12", "125"], _ends);
    }

    [Fact]
    public void The_caret_blinks_after_the_text_while_focused()
    {
        var field = Field();
        Click(360, 640);
        Type("7");
        var shown = new HashSet<string>();
        // 70 frames are about 1.17 seconds, long enough to meet the text both with and without the
        // caret. The set keeps each form once.
        for (int i = 0; i < 70; i++)
        {
            Host.Step(1f / 60f);
            shown.Add(field.textComponent!.text);
        }
        Assert.Equal(["7", "7|"], shown.Order());
    }

    /// <summary>
    /// A minus sign is taken only as the first character: "-1a2-3." keeps the leading one and loses
    /// the second, and "4-5" becomes "45".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "-1a2-3.", "-123")]
    [InlineData(InputContentType.IntegerNumber, 0, "4-5", "45")]
    [InlineData(InputContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputContentType.IntegerNumber, 2, "999", "99")]
    public void Integer_fields_and_character_limits_drop_what_they_do_not_take(InputContentType type, int limit, string typed, string text)
    {
        var field = Field(type: type, limit: limit);
        Click(360, 640);
        Type(typed);
        Assert.Equal(text, field.text);
    }

    [Fact]
    public void A_held_backspace_repeats_and_focusing_one_field_ends_another()
    {
        var first = Field(400);
        var second = Field(800);
        Click(360, 400);
        Type("abcdefghij");
        Keys.HoldKey(Key.Backspace);
        Host.Run(0.7f);
        Keys.ReleaseKey(Key.Backspace);
        Host.Step(1f / 60f);
        // 2 to 7 letters left of ten means 3 to 8 deletions in 0.7 seconds: more than the single
        // one of a short press, far fewer than one for each of some 42 frames.
        Assert.InRange(first.text.Length, 2, 7);
        Click(360, 800);
        Assert.False(first.isFocused);
        Assert.True(second.isFocused);
        Assert.Single(_ends);
    }
}

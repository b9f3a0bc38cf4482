using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, and a minus sign as the first character.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text field. A click focuses it (and ends the edit of any other field); typed characters go in
/// at the end (up to <see cref="characterLimit"/>, and only digits with a leading minus in an integer field),
/// Backspace removes the last one (repeating while held), Enter or a press elsewhere ends the edit, Escape
/// cancels it (the text goes back to what it was when the edit began). A caret blinks after the text while
/// it is focused. The text is drawn as it is, never read as markup. Every change of the text raises
/// <see cref="onValueChanged"/>, the end of an edit <see cref="onEndEdit"/>.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    /// <summary>Seconds the caret stays on, then off.</summary>
    public const float CaretBlink = 0.53f;

    /// <summary>Seconds Backspace is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    private string _text = "";
    private string _original = "";
    private bool _interactable = true;
    private float _caretTime;
    private float _backspaceHeld;
    private float _nextRepeat;

    /// <summary>Shows the text (and the caret while focused).</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty and the field is not focused.</summary>
    public Text? placeholder { get; set; }

    /// <summary>The most characters the field takes (0: no limit).</summary>
    public int characterLimit { get; set; }

    public InputContentType contentType { get; set; }

    /// <summary>Raised with the text after every change.</summary>
    public event Action<string>? onValueChanged;

    /// <summary>Raised with the text when an edit ends.</summary>
    public event Action<string>? onEndEdit;

    public bool isFocused { get; private set; }

    /// <summary>A field that cannot be used takes no focus and loses it.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) DeactivateInputField();
            Refresh();
        }
    }

    /// <summary>The text; setting it cuts it to the limit and raises <see cref="onValueChanged"/> when it changed.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        var ui = FoundHost?.Ui;
        if (ui?.FocusedInput is { } other && other != this) other.DeactivateInputField();
        if (!isFocused) _original = _text;
        isFocused = true;
        _caretTime = 0f;
        if (ui != null) ui.FocusedInput = this;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        if (FoundHost?.Ui is { } ui && ui.FocusedInput == this) ui.FocusedInput = null;
        _backspaceHeld = 0f;
        Refresh();
        Raise(onEndEdit, "end edit");
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    protected override void Start() => Refresh();

    protected override void OnDisable() => DeactivateInputField();

    protected override void Update()
    {
        if (!isFocused) return;
        var input = Host.Input;
        var pressed = Host.Ui.Pressed;
        if (input.PointerDown && (pressed == null || (pressed != Node && !pressed.IsDescendantOf(Node))))
        {
            DeactivateInputField();
            return;
        }
        if (input.KeyDown(Key.Escape))
        {
            SetText(_original, notify: true);
            DeactivateInputField();
            return;
        }
        string typed = Accepted(Printable(input.TextTyped));
        if (typed.Length > 0) SetText(_text + typed, notify: true);
        Backspace(input);
        if (input.KeyDown(Key.Enter))
        {
            DeactivateInputField();
            return;
        }
        bool caretWas = CaretOn;
        _caretTime += Host.Time.UnscaledDeltaTime;
        if (CaretOn != caretWas) Refresh();
    }

    private bool CaretOn => isFocused && _caretTime % (2f * CaretBlink) < CaretBlink;

    private void Backspace(InputState input)
    {
        if (!input.KeyHeld(Key.Backspace))
        {
            _backspaceHeld = 0f;
            return;
        }
        bool remove = input.KeyDown(Key.Backspace);
        if (!remove)
        {
            _backspaceHeld += Host.Time.UnscaledDeltaTime;
            if (_backspaceHeld >= RepeatDelay && _backspaceHeld >= _nextRepeat)
            {
                remove = true;
                _nextRepeat = _backspaceHeld + RepeatInterval;
            }
        }
        else
        {
            _backspaceHeld = 0f;
            _nextRepeat = RepeatDelay;
        }
        if (remove && _text.Length > 0)
        {
            int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
            SetText(_text[..^cut], notify: true);
        }
    }

    /// <summary>The typed characters without control characters.</summary>
    private static string Printable(string typed)
    {
        if (typed.Length == 0) return typed;
        var sb = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>What an integer field takes of the typed characters: digits, and a minus sign first.</summary>
    private string Accepted(string typed)
    {
        if (contentType != InputContentType.IntegerNumber || typed.Length == 0) return typed;
        var sb = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
            if (char.IsAsciiDigit(c) || c == '-' && _text.Length + sb.Length == 0) sb.Append(c);
        return sb.ToString();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            int cut = characterLimit;
            // Never split a character made of two code units.
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == _text) return;
        _text = value;
        _caretTime = 0f;
        Refresh();
        if (notify) Raise(onValueChanged, "value changed");
    }

    private void Refresh()
    {
        if (textComponent is { IsAlive: true } t) t.text = _text + (CaretOn ? "|" : "");
        if (placeholder is { IsAlive: true } p) p.enabled = _text.Length == 0 && !isFocused;
    }

    private void Raise(Action<string>? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(_text); }
            catch (Exception e) { Log.Exception(e, $"input field '{Node.Name}' {what}"); }
        }
    }
}

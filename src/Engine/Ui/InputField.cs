namespace Tessaril.Engine;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, and a minus sign as the first character.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text input. A click focuses it; typed text goes in at the end, Backspace takes the last
/// character (repeating while held), Enter ends the edit and Escape cancels it (the text goes back to what it
/// was when the edit began); a press anywhere else ends it too. While focused a caret blinks after the text.
/// <see cref="onValueChanged"/> follows every change, <see cref="onEndEdit"/> the end of an edit.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private const float CaretPeriod = 0.5f;
    private const float RepeatDelay = 0.45f, RepeatEvery = 0.05f;

    private string _text = "";
    private string _original = "";
    private bool _focused;
    private float _caretClock;
    private float _backspaceHeld;
    private float _nextRepeat;

    /// <summary>Shows the text (and the caret).</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown instead while the field is empty and not focused.</summary>
    public Text? placeholder { get; set; }

    public InputContentType contentType { get; set; }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool interactable { get; set; } = true;

    public event Action<string>? onValueChanged;
    public event Action<string>? onEndEdit;

    public bool isFocused => _focused;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    /// <summary>Starts an edit, as a click does.</summary>
    public void ActivateInputField()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        if (FoundHost?.Ui.FocusedInput is { } other && other != this) other.DeactivateInputField();
        if (!_focused) _original = _text;
        _focused = true;
        _caretClock = 0f;
        if (FoundHost is { } host) host.Ui.FocusedInput = this;
        Refresh();
    }

    /// <summary>Ends the edit, keeping the text.</summary>
    public void DeactivateInputField() => EndEdit(cancel: false);

    protected override void Awake() => Refresh();

    protected override void OnDisable()
    {
        if (_focused) EndEdit(cancel: false);
    }

    protected override void Update()
    {
        if (!_focused) return;
        var host = Host;
        var input = host.Input;
        if (input.PointerDown && host.Ui.Pressed is { } pressed && pressed != Node && !pressed.IsDescendantOf(Node)
            || input.PointerDown && host.Ui.Pressed == null)
        {
            EndEdit(cancel: false);
            return;
        }
        if (input.KeyDown(Key.Escape))
        {
            EndEdit(cancel: true);
            return;
        }
        if (input.KeyDown(Key.Enter))
        {
            EndEdit(cancel: false);
            return;
        }
        float dt = host.Time.UnscaledDeltaTime;
        if (BackspacePressed(input, dt) && _text.Length > 0) SetText(_text[..^1], notify: true);
        foreach (var ch in input.TextTyped) Append(ch);
        _caretClock += dt;
        Refresh();
    }

    private bool BackspacePressed(InputState input, float dt)
    {
        if (!input.KeyHeld(Key.Backspace))
        {
            _backspaceHeld = 0f;
            return false;
        }
        if (input.KeyDown(Key.Backspace))
        {
            _backspaceHeld = 0f;
            _nextRepeat = RepeatDelay;
            return true;
        }
        _backspaceHeld += dt;
        if (_backspaceHeld < _nextRepeat) return false;
        _nextRepeat += RepeatEvery;
        return true;
    }

    private void Append(char ch)
    {
        if (char.IsControl(ch)) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        if (contentType == InputContentType.IntegerNumber && !(char.IsAsciiDigit(ch) || ch == '-' && _text.Length == 0)) return;
        SetText(_text + ch, notify: true);
    }

    private void EndEdit(bool cancel)
    {
        if (!_focused) return;
        _focused = false;
        if (FoundHost is { } host && host.Ui.FocusedInput == this) host.Ui.FocusedInput = null;
        if (cancel) SetText(_original, notify: true);
        Refresh();
        try { onEndEdit?.Invoke(_text); }
        catch (Exception e) { Log.Exception(e, $"input field '{Node?.Name}'"); }
    }

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        Refresh();
        if (!notify) return;
        try { onValueChanged?.Invoke(_text); }
        catch (Exception e) { Log.Exception(e, $"input field '{Node?.Name}'"); }
    }

    private void Refresh()
    {
        if (textComponent is { IsAlive: true } t)
        {
            bool caret = _focused && (int)(_caretClock / CaretPeriod) % 2 == 0;
            t.text = caret ? _text + "|" : _text;
        }
        if (placeholder is { IsAlive: true } p) p.Node.SetActive(_text.Length == 0 && !_focused);
    }
}

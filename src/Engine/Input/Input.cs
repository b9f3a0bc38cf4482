using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;

namespace Tessaril.Engine.Input;

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F4, F5, F12,
}

/// <summary>
/// One reading of the pointer: pressed or not, where (window pixels, y down), and which pointer.
/// <see cref="Presses"/> counts the presses the window system reported since the last reading, when the
/// backend can tell (0 otherwise): a press released before the reading still counts there.
/// <see cref="Wheel"/> is how far the mouse wheel turned since the last reading, in notches (positive
/// away from the user, that is up).
/// </summary>
public readonly record struct PointerSample(bool Pressed, Vector2 Position, int PointerId = 0, int Presses = 0, float Wheel = 0f);

/// <summary>What the first touch did this frame, as a phone reports it (the pointer stands in for it).</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The first touch: its phase and where it is (window pixels, y down).</summary>
public readonly struct Touch
{
    public Touch(TouchPhase phase, Vector2 position, int fingerId = 0)
    {
        this.phase = phase;
        this.position = position;
        this.fingerId = fingerId;
    }

    public TouchPhase phase { get; }
    public Vector2 position { get; }
    public int fingerId { get; }
}

/// <summary>Where input comes from: the window, or a script in tests.</summary>
public interface IInputBackend
{
    PointerSample ReadPointer();
    bool IsKeyHeld(Key key);
    /// <summary>Typed characters since the last frame.</summary>
    string ReadText() => "";
}

/// <summary>A pointer and keyboard driven by a test: press, move and release at window positions.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<Key> _held = new();
    private PointerSample _sample;
    private int _presses;
    private float _wheel;
    private string _text = "";

    public void Press(Vector2 position, int pointerId = 0)
    {
        if (!_sample.Pressed) _presses++;
        _sample = new PointerSample(true, position, pointerId);
    }

    /// <summary>A press and its release between two frames, as a quick click or a touchpad tap arrives.</summary>
    public void Tap(Vector2 position)
    {
        _presses++;
        _sample = _sample with { Pressed = false, Position = position };
    }

    public void Move(Vector2 position) => _sample = _sample with { Position = position };

    /// <summary>Turns the mouse wheel by notches (positive up) before the next reading.</summary>
    public void Wheel(float notches) => _wheel += notches;
    public void Release() => _sample = _sample with { Pressed = false };
    public void Release(Vector2 position) => _sample = _sample with { Pressed = false, Position = position };

    public void HoldKey(Key key) => _held.Add(key);
    public void ReleaseKey(Key key) => _held.Remove(key);
    public void Type(string text) => _text += text;

    public PointerSample ReadPointer()
    {
        var s = _sample with { Presses = _presses, Wheel = _wheel };
        _presses = 0;
        _wheel = 0f;
        return s;
    }

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public string ReadText()
    {
        var t = _text;
        _text = "";
        return t;
    }
}

/// <summary>Per-frame input, read once at the start of the frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _prevHeld = new();
    private PointerSample _prev;
    private PointerSample _now;
    private readonly TapRecovery _taps = new();

    internal InputState(IInputBackend backend) => Backend = backend;

    public IInputBackend Backend { get; set; }

    public bool PointerDown => _now.Pressed && !_prev.Pressed;
    public bool PointerHeld => _now.Pressed;
    public bool PointerUp => !_now.Pressed && _prev.Pressed;
    public Vector2 PointerPosition => _now.Position;
    public int PointerId => _now.PointerId;

    /// <summary>Wheel notches turned since the last frame (positive up).</summary>
    public float WheelDelta => float.IsFinite(_now.Wheel) ? _now.Wheel : 0f;

    /// <summary>The pointer as the first touch: pressed, moved, held still or lifted this frame.</summary>
    public int TouchCount => _now.Pressed || _prev.Pressed ? 1 : 0;

    public Touch FirstTouch => new(
        PointerDown ? TouchPhase.Began
        : PointerUp ? TouchPhase.Ended
        : _now.Position != _prev.Position ? TouchPhase.Moved
        : TouchPhase.Stationary,
        _now.Position, _now.PointerId);

    public string TextTyped { get; private set; } = "";

    /// <summary>Set by the UI when the pointer went to an element this frame; the board ignores such presses.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>The pointer moved, was pressed or released, a key changed or text was typed this frame.</summary>
    public bool Changed => _now != _prev || TextTyped.Length > 0 || !_held.SetEquals(_prevHeld);

    public bool KeyDown(Key k) => _held.Contains(k) && !_prevHeld.Contains(k);
    public bool KeyHeld(Key k) => _held.Contains(k);
    public bool KeyUp(Key k) => !_held.Contains(k) && _prevHeld.Contains(k);

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    internal void BeginFrame(ScreenInfo screen)
    {
        _prev = _now;
        try { _now = _taps.Next(Backend.ReadPointer()); }
        catch (Exception e) { Log.Exception(e, "pointer input"); _now = _now with { Pressed = false }; }
        _prevHeld.Clear();
        _prevHeld.UnionWith(_held);
        _held.Clear();
        foreach (var k in AllKeys)
            if (k != Key.None && Backend.IsKeyHeld(k)) _held.Add(k);
        TextTyped = Backend.ReadText();
        PointerOverUi = false;
    }
}

/// <summary>
/// Keeps presses that were released before the frame could see them (a quick click, a touchpad tap):
/// each is reported as pressed for one frame and released the next. A press that the reading shows
/// as held anyway is not doubled.
/// </summary>
public sealed class TapRecovery
{
    /// <summary>Taps kept waiting at most; more in a burst are dropped.</summary>
    public const int MaxWaiting = 3;

    private bool _polledBefore;
    private bool _reported;
    private int _waiting;

    /// <summary>The sample to report for this frame's reading.</summary>
    public PointerSample Next(PointerSample read)
    {
        // A press the reading shows as new accounts for one of the counted presses.
        int seen = read.Pressed && !_polledBefore ? 1 : 0;
        _polledBefore = read.Pressed;
        if (read.Pressed) _waiting = 0;
        else _waiting = Math.Min(MaxWaiting, _waiting + Math.Max(0, read.Presses - seen));

        var report = read;
        // A lost tap goes down on a frame after a released one, so every tap is a press and a release.
        if (!read.Pressed && _waiting > 0 && !_reported)
        {
            _waiting--;
            report = read with { Pressed = true };
        }
        _reported = report.Pressed;
        return report;
    }
}

/// <summary>Static view of the running host's input, in the engine's usual names. Button 0 is the pointer.</summary>
public static class Input
{
    private static InputState? S => Host.Current?.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && (S?.PointerDown ?? false);
    public static bool GetMouseButton(int button) => button == 0 && (S?.PointerHeld ?? false);
    public static bool GetMouseButtonUp(int button) => button == 0 && (S?.PointerUp ?? false);

    /// <summary>Pointer position in window pixels, y down.</summary>
    public static Vector2 mousePosition => S?.PointerPosition ?? Vector2.Zero;
    public static int pointerId => S?.PointerId ?? 0;

    /// <summary>Wheel notches this frame, on y (positive up).</summary>
    public static Vector2 mouseScrollDelta => new(0f, S?.WheelDelta ?? 0f);

    /// <summary>1 while the pointer is down (and on the frame it is lifted), else 0.</summary>
    public static int touchCount => S?.TouchCount ?? 0;

    public static Touch GetTouch(int index) => index == 0 && S is { } s ? s.FirstTouch : new Touch(TouchPhase.Canceled, Vector2.Zero);

    public static bool GetKeyDown(Key key) => S?.KeyDown(key) ?? false;
    public static bool GetKey(Key key) => S?.KeyHeld(key) ?? false;
    public static bool GetKeyUp(Key key) => S?.KeyUp(key) ?? false;
}

using System.Text;
using Raylib_cs;
using Tessaril.Engine.Input;
using static Raylib_cs.Raylib;

namespace Tessaril.Desktop;

/// <summary>The mouse stands in for the finger; keys come from the keyboard.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly StringBuilder _text = new();

    // Keys pressed since the last frame, from the window's key events: a tap that is released before the
    // frame reads the keyboard still counts as held for that one frame.
    private readonly HashSet<KeyboardKey> _tapped = new();

    /// <summary>Counts presses from the window system's events, so that a tap inside one frame is not lost.</summary>
    public bool CountsPresses { get; set; }

    public PointerSample ReadPointer()
    {
        // Read first in every frame: the keys below are asked after it.
        _tapped.Clear();
        for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed()) _tapped.Add(k);
        // Presses elsewhere on the screen are not ours.
        int presses = CountsPresses ? X11Events.ReadPresses() : 0;
        if (!IsCursorOnScreen()) presses = 0;
        var at = GetMousePosition();
        if (presses > 0 && X11Events.TryPointer(out float x, out float y)) at = new(x, y);
        return new(IsMouseButtonDown(MouseButton.Left), at, 0, presses, IsCursorOnScreen() ? GetMouseWheelMove() : 0f);
    }

    public bool IsKeyHeld(Key key)
    {
        var k = Map[(int)key];
        return k != KeyboardKey.Null && (IsKeyDown(k) || _tapped.Contains(k));
    }

    public string ReadText()
    {
        _text.Clear();
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) _text.Append(char.ConvertFromUtf32(c));
        return _text.Length == 0 ? "" : _text.ToString();
    }

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Max(k => (int)k) + 1];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Num0; k <= Key.Num9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Num0);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        for (var k = Key.F1; k <= Key.F5; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.F12] = KeyboardKey.F12;
        return map;
    }
}

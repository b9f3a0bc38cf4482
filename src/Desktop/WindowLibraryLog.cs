using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessaril.Engine.Core;
using static Raylib_cs.Raylib;

namespace Tessaril.Desktop;

/// <summary>
/// Raylib's messages (its own and its window library's errors) go to the game's log instead of the
/// terminal. While the window opens, a message saying that it cannot be opened ends the game at once
/// with the no-display exit: Raylib would go on with no window and crash.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    private const int LogWarning = 4, LogError = 5;

    // The window library's error codes that leave no window: no OpenGL through this display, no
    // context of the version or pixel format asked for, no platform, no memory.
    private static readonly string[] NoWindowErrors = ["65541", "65542", "65543", "65545", "65550"];

    private static volatile bool _opening;

    /// <summary>Sends Raylib's messages to the log from now on.</summary>
    public static void Route() => SetTraceLogCallback(&OnMessage);

    /// <summary>Opens the window; a window that cannot be opened ends the process with the no-display exit.</summary>
    public static void OpenWindow(int width, int height, string title)
    {
        _opening = true;
        try { InitWindow(width, height, title); }
        finally { _opening = false; }
        if (!IsWindowReady()) Environment.Exit(Program.NoWindow("the window library opened no window"));
    }

    /// <summary>Whether a message Raylib writes while the window opens means that there will be no window.</summary>
    internal static bool MeansNoWindow(string message)
    {
        if (message.Contains("Failed to initialize", StringComparison.Ordinal)) return true;
        const string error = "GLFW: Error: ";
        if (!message.StartsWith(error, StringComparison.Ordinal)) return false;
        string code = message[error.Length..].Split(' ', 2)[0];
        return NoWindowErrors.Contains(code);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string message = Format(format, args);
            if (_opening && MeansNoWindow(message))
            {
                _opening = false;
                Environment.Exit(Program.NoWindow(message));
            }
            string line = "window library: " + message;
            if (level >= LogError) Log.Error(line);
            else if (level == LogWarning) Log.Warning(line);
            else Log.Info(line);
        }
        catch (Exception e)
        {
            // Nothing may leave a callback from native code.
            Console.Error.WriteLine($"window library message lost: {e.Message}");
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = vsnprintf(buffer, size, format, args);
        if (n < 0) return Marshal.PtrToStringUTF8((nint)format) ?? "";
        return (Marshal.PtrToStringUTF8((nint)buffer) ?? "").ReplaceLineEndings(" ");
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

using System.Runtime.InteropServices;

namespace Tessaril.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib's window library crashes the process when no X
/// display answers, so the game asks the display itself first.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplay = "no display: set DISPLAY or run under a virtual display";

    /// <summary>Null when the X display named by DISPLAY answers; otherwise why not.</summary>
    public static string? Problem(Func<string, string?>? env = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        env ??= Environment.GetEnvironmentVariable;
        string? display = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "DISPLAY is not set";
        try
        {
            nint d = XOpenDisplay(display);
            if (d == 0) return $"the display '{display}' does not answer";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library cannot be loaded ({e.Message})";
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}

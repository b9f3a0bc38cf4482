using System.Diagnostics;
using Tessaril.Engine.Core;

namespace Tessaril.Desktop;

/// <summary>Finds a bold sans-serif font file on this system through fontconfig.</summary>
internal static class SystemFont
{
    /// <summary>The font file's path, or null when fontconfig is missing or names nothing usable.</summary>
    public static string? Find()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) p.Kill();
            // Raylib reads TrueType and OpenType outlines, not bitmap or Type 1 fonts.
            bool usable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return usable && File.Exists(path) ? path : null;
        }
        catch (Exception e)
        {
            Log.Info($"fontconfig not available ({e.Message})");
            return null;
        }
    }
}

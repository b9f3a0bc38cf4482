using System.Runtime.InteropServices;
using Tessaril.Engine.Core;

namespace Tessaril.Desktop;

/// <summary>
/// Finds a bold sans-serif font file on this system through fontconfig, asked in the process (as
/// `fc-match sans:bold` would answer): no child process, and none of the pipe and socket machinery
/// reading its output would load.
/// </summary>
internal static partial class SystemFont
{
    private const string Fontconfig = "libfontconfig.so.1";
    private const int MatchPattern = 0, ResultMatch = 0;

    /// <summary>The font file's path, or null when fontconfig is missing or names nothing usable.</summary>
    public static string? Find()
    {
        try
        {
            var path = Match("sans:bold");
            // Raylib reads TrueType and OpenType outlines, not bitmap or Type 1 fonts.
            bool usable = path != null
                && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"fontconfig not available ({e.Message})");
            return null;
        }
    }

    private static string? Match(string name)
    {
        nint config = FcInitLoadConfigAndFonts();
        if (config == 0) return null;
        nint pattern = 0, match = 0;
        try
        {
            pattern = FcNameParse(name);
            if (pattern == 0 || FcConfigSubstitute(config, pattern, MatchPattern) == 0) return null;
            FcDefaultSubstitute(pattern);
            match = FcFontMatch(config, pattern, out _);
            if (match == 0 || FcPatternGetString(match, "file", 0, out nint file) != ResultMatch) return null;
            return Marshal.PtrToStringUTF8(file);
        }
        finally
        {
            if (match != 0) FcPatternDestroy(match);
            if (pattern != 0) FcPatternDestroy(pattern);
            FcConfigDestroy(config);
        }
    }

    [LibraryImport(Fontconfig)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Fontconfig)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Fontconfig)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Fontconfig)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int n, out nint value);

    [LibraryImport(Fontconfig)]
    private static partial void FcPatternDestroy(nint pattern);

    [LibraryImport(Fontconfig)]
    private static partial void FcConfigDestroy(nint config);
}

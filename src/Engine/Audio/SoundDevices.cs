namespace Tessaril.Engine.Audio;

/// <summary>
/// Whether opening a sound device is worth trying. On Linux the audio libraries print a page of errors
/// when there is nothing to open, so the game looks first, quietly: a sound server's socket or a sound
/// card the kernel lists. Elsewhere the device is simply tried.
/// </summary>
public static class SoundDevices
{
    /// <summary>What the check reads: environment variables, whether a path exists, a file's text (null when unreadable).</summary>
    public sealed record Probe(Func<string, string?> Env, Func<string, bool> Exists, Func<string, string?> ReadText);

    public static readonly Probe System = new(
        Environment.GetEnvironmentVariable,
        p => File.Exists(p) || Directory.Exists(p),
        p =>
        {
            try { return File.ReadAllText(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        });

    public static bool WorthOpening() => !OperatingSystem.IsLinux() || AnyOnLinux(System);

    public static bool AnyOnLinux(Probe probe)
    {
        if (!string.IsNullOrEmpty(probe.Env("PULSE_SERVER"))) return true;
        var runtime = probe.Env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (probe.Exists(Path.Combine(runtime, "pulse", "native")) || probe.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // "--- no soundcards ---" when the kernel has none; one line per card (" 0 [PCH ]: ...") otherwise.
        var cards = probe.ReadText("/proc/asound/cards");
        return cards != null && cards.Split('\n').Any(l => l.TrimStart().Length > 0 && char.IsDigit(l.TrimStart()[0]));
    }
}

using System.Diagnostics;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Net;

/// <summary>What the game may tell about the place it runs: region, time zone and platform.</summary>
public sealed class AppInfo
{
    /// <summary>The name of the runtime platform.</summary>
    public string RuntimePlatform { get; set; } = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Unknown";

    /// <summary>
    /// The two-letter code of the current region. The process runs with the invariant culture, so the
    /// region comes from the locale variables (LC_ALL, LC_MESSAGES, LANG: "de_AT.UTF-8" gives "AT");
    /// null when none names one.
    /// </summary>
    public string? Region { get; set; } = RegionFromLocale(Environment.GetEnvironmentVariable);

    /// <summary>The standard name of the local time zone.</summary>
    public string TimeZoneStandardName { get; set; } = TimeZoneInfo.Local.StandardName;

    public static string? RegionFromLocale(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            // language[_territory][.codeset][@modifier]
            int cut = value.IndexOfAny(['.', '@']);
            string head = cut < 0 ? value : value[..cut];
            int us = head.IndexOf('_');
            if (us < 0) return null;
            string region = head[(us + 1)..];
            return region.Length == 2 && region.All(char.IsAsciiLetter) ? region.ToUpperInvariant() : null;
        }
        return null;
    }
}

/// <summary>Opens a web page in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an https address; anything else is refused and logged. Answers whether it was handed on.</summary>
    bool Open(string url);
}

/// <summary>Hands https addresses to xdg-open (no shell between); other schemes are refused.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlOpening.IsOpenable(url)) return false;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"the link cannot be opened: {e.Message}");
            return false;
        }
    }
}

/// <summary>Keeps the addresses it was asked to open (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!UrlOpening.IsOpenable(url)) return false;
        Opened.Add(url);
        return true;
    }
}

public static class UrlOpening
{
    /// <summary>Only absolute https addresses are opened, so that a link from outside cannot open a file or a program.</summary>
    public static bool IsOpenable(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0) return true;
        Log.Warning($"link refused (only https links are opened): {Log.Head(Http.Redact(url))}");
        return false;
    }
}

/*
 * Forwards debug messages to the engine log only while IsShow is true. Each method with output
 * tests the switch before any text is built, so a closed switch costs no formatting, though the
 * caller's arguments are still evaluated. Show and Hide set the switch through the preferences.
 * The assertion methods produce no output.
 */
namespace Tessaril.Game.Core;

/// <summary>
/// Debug log gated by the saved switch "Quillon.Debug.Show" (int 1 = on), read at every call. Like the
/// other developer switches it acts only in a --developer run.
/// </summary>
public static class RkDebug
{
    public const string KEY_DEBUG_SHOW = "Quillon.Debug.Show";

    public static bool IsShow
    {
        // Without a running host, or outside a developer run, the first test fails and the
        // preference is not read; a missing preference counts as 0, which is off.
        get => HostServices.Running is { Developer: true } && HostServices.Prefs.GetInt(KEY_DEBUG_SHOW, 0) == 1;
        // Writes in any run, so Show outside a developer run stores 1 while IsShow still reads
        // false.
        set => HostServices.Prefs.SetInt(KEY_DEBUG_SHOW, value ? 1 : 0);
    }

    public static void Show() => IsShow = true;

    public static void Hide() => IsShow = false;

    /// <summary>
    /// The engine log is named in full because plain Log here would mean this class's own methods.
    /// </summary>
    public static void Log(object? message) { if (IsShow) Tessaril.Engine.Core.Log.Info(Text(message, null)); }
    public static void Log(object? message, object? context) { if (IsShow) Tessaril.Engine.Core.Log.Info(Text(message, context)); }
    public static void LogFormat(string format, params object?[] args) { if (IsShow) Tessaril.Engine.Core.Log.Info(Fmt(format, args)); }
    /// <summary>
    /// Formats first and appends the context afterwards, so braces in the context's text are not
    /// treated as placeholders.
    /// </summary>
    public static void LogFormat(object? context, string format, params object?[] args) { if (IsShow) Tessaril.Engine.Core.Log.Info(Text(Fmt(format, args), context)); }

    public static void LogWarning(object? message) { if (IsShow) Tessaril.Engine.Core.Log.Warning(Text(message, null)); }
    public static void LogWarning(object? message, object? context) { if (IsShow) Tessaril.Engine.Core.Log.Warning(Text(message, context)); }
    public static void LogWarningFormat(string format, params object?[] args) { if (IsShow) Tessaril.Engine.Core.Log.Warning(Fmt(format, args)); }
    public static void LogWarningFormat(object? context, string format, params object?[] args) { if (IsShow) Tessaril.Engine.Core.Log.Warning(Text(Fmt(format, args), context)); }

    public static void LogError(object? message) { if (IsShow) Tessaril.Engine.Core.Log.Error(Text(message, null)); }
    public static void LogError(object? message, object? context) { if (IsShow) Tessaril.Engine.Core.Log.Error(Text(message, context)); }
    public static void LogErrorFormat(string format, params object?[] args) { if (IsShow) Tessaril.Engine.Core.Log.Error(Fmt(format, args)); }
    public static void LogErrorFormat(object? context, string format, params object?[] args) { if (IsShow) Tessaril.Engine.Core.Log.Error(Text(Fmt(format, args), context)); }

    public static void LogException(Exception exception) { if (IsShow) Tessaril.Engine.Core.Log.Exception(exception); }
    public static void LogException(Exception exception, object? context) { if (IsShow) Tessaril.Engine.Core.Log.Exception(exception, context?.ToString()); }

    // Assertions only read the switch; they never write.
    public static void LogAssertion(object? message) => _ = IsShow;
    public static void LogAssertion(object? message, object? context) => _ = IsShow;
    public static void LogAssertionFormat(string format, params object?[] args) => _ = IsShow;
    public static void LogAssertionFormat(object? context, string format, params object?[] args) => _ = IsShow;

    private static string Fmt(string format, object?[] args)
    {
        // A format that does not fit its arguments is logged raw instead of throwing: "{0} {1}"
        // with the single argument 5 gives "{0} {1} [5]".
        try { return string.Format(format, args); }
        catch (FormatException) { return format + " [" + string.Join(", ", args) + "]"; }
    }

    /// <summary>
    /// A null message reads "Null" without a context, but as nothing before the parentheses with
    /// one: null and "Shop" give " (Shop)".
    /// </summary>
    private static string Text(object? message, object? context) =>
        context == null ? message?.ToString() ?? "Null" : $"{message} ({context})";
}

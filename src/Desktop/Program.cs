using System.Diagnostics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Desktop;

public static class Program
{
    public const string LogFileName = "tessaril.log";

    /// <summary>Exit code when no display answers (3 is a broken catalogue, 2 a data directory that cannot be made).</summary>
    public const int NoDisplayExit = 4;

    public static int Main(string[] args)
    {
        var launch = LaunchOptions.Parse(args);
        if (launch.Help)
        {
            // Before the data directory or the log: asking for help touches no save.
            Console.Out.Write(LaunchOptions.Usage);
            return 0;
        }
        if (launch.DataDir == null)
        {
            Console.Error.WriteLine(LaunchOptions.NoDataDir);
            return 2;
        }
        try { SafeFile.CreatePrivateDirectory(launch.DataDir); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"data directory {launch.DataDir} cannot be made: {e.Message}");
            return 2;
        }
        Log.OpenFile(Path.Combine(launch.DataDir, LogFileName));
        foreach (var p in launch.Problems) Log.Warning($"command line: {p}; ignored");
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Log.Exception(ex, "unhandled");
        };
        if (DisplayCheck.Problem() is { } why) return NoWindow(why);
        WindowLibraryLog.Route();

        try
        {
            using var app = new DesktopApp(launch, launch.DataDir, Process.GetCurrentProcess().StartTime);
            return app.Run();
        }
        catch (Game.Board.CatalogueException e)
        {
            Log.Error($"the game cannot start: {e.Message}");
            return 3;
        }
        catch (Exception e)
        {
            Log.Exception(e, "unhandled");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>Logs why no window opens and the no-display line, closes the log; gives the exit code.</summary>
    internal static int NoWindow(string why)
    {
        Log.Info($"the window cannot be opened: {why}");
        Log.Error(DisplayCheck.NoDisplay);
        Log.CloseFile();
        return NoDisplayExit;
    }
}

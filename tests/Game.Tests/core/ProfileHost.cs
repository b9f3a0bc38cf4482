using System.Text.Json;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

/// <summary>
/// A data directory with a headless host and a saving profile on a kept object, as the boot scene
/// holds it. A restart is a new host and profile on the same directory. The game's data files are
/// used unless a test gives its own resource folder or edits a copy of them.
/// </summary>
public sealed class ProfileHost : GameTestHost
{
    public static readonly DateTime Start = DefaultStart;

    private readonly string? _dataCopy;

    public ProfileHost(DateTime? utc = null, string? resourceDir = null, bool developer = false, Action<string>? editData = null, Settings? settings = null)
        : this(utc, editData == null ? null : CopyOfData(editData), resourceDir, developer, settings) { }

    private ProfileHost(DateTime? utc, string? dataCopy, string? resourceDir, bool developer, Settings? settings)
        : base(utc ?? Start, resourceDir: dataCopy ?? resourceDir, developer: developer, settings: settings) => _dataCopy = dataCopy;

    /// <summary>A copy of the game's data folder, changed by edit (given the copy's path).</summary>
    internal static string CopyOfData(Action<string> edit)
    {
        string src = Path.Combine(AppContext.BaseDirectory, "data");
        string dst = Path.Combine(Path.GetTempPath(), "tessaril-data-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dst, Path.GetRelativePath(src, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        edit(dst);
        return dst;
    }

    public DadorudIdavud Profile { get; private set; } = null!;

    /// <summary>Adds the profile to a kept object and runs the frame that loads it.</summary>
    public DadorudIdavud StartProfile(Action<DadorudIdavud>? configure = null)
    {
        var root = new Node("BootObjects");
        Node.DontDestroyOnLoad(root);
        Profile = new Node("Profile", root).AddComponent<DadorudIdavud>();
        Profile.saveData = true;
        configure?.Invoke(Profile);
        Host.Step(1f / 60f);
        return Profile;
    }

    public DadorudIdavud Restart(Action<DadorudIdavud>? configure = null)
    {
        RestartHost();
        return StartProfile(configure);
    }

    /// <summary>Quits and opens a new host on the same data, with nothing in it.</summary>
    public HeadlessHost RestartHost(Action? whileClosed = null) => base.Restart(whileClosed);

    public static string Key(string suffix) => DadorudIdavud.savePrefix + suffix;

    public override void Dispose()
    {
        base.Dispose();
        if (_dataCopy != null) try { Directory.Delete(_dataCopy, recursive: true); } catch (IOException) { }
    }
}

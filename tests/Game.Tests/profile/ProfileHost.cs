using System.Text.Json;
using Vantor;

namespace Tessaril.Game.Tests.profile;

/// <summary>
/// A data directory with a headless host and a saving profile on a kept object, as the boot scene
/// holds it. A restart is a new host and profile on the same directory. The game's data files are
/// used unless a test gives its own resource folder or edits a copy of them.
/// </summary>
public sealed class ProfileHost : IDisposable
{
    public static readonly DateTime Start = new(2024, 3, 7, 10, 0, 0, DateTimeKind.Utc);

    private readonly string? _resourceDir;
    private readonly string? _dataCopy;

    public ProfileHost(DateTime? utc = null, string? resourceDir = null, bool developer = false, Action<string>? editData = null, Settings? settings = null)
    {
        Settings = settings;
        Dir = Path.Combine(Path.GetTempPath(), "tessaril-profile-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(utc ?? Start);
        if (editData != null) resourceDir = _dataCopy = CopyOfData(editData);
        _resourceDir = resourceDir;
        Developer = developer;
        Log.ToConsole = false;
        DadorudIdavud.CurrentLevel = 0;
        GameConstructSet.Instance = null;
        Host = NewHost();
    }

    /// <summary>A copy of the game's data folder, changed by edit (given the copy's path).</summary>
    private static string CopyOfData(Action<string> edit)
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

    public string Dir { get; }
    public ManualClock Clock { get; }
    public bool Developer { get; }
    public Settings? Settings { get; }
    public HeadlessHost Host { get; private set; }
    public PreferenceStore Prefs => Host.Prefs;
    public DadorudIdavud Profile { get; private set; } = null!;

    private HeadlessHost NewHost() => new(new HostOptions
    {
        DataDir = Dir,
        Clock = Clock,
        ResourceDir = _resourceDir,
        Developer = Developer,
        Settings = Settings,
    });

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
    public HeadlessHost RestartHost(Action? whileClosed = null)
    {
        Host.Quit();
        Host.Dispose();
        whileClosed?.Invoke();
        Host = NewHost();
        return Host;
    }

    /// <summary>The JSON lines of a record file of the data directory.</summary>
    public List<JsonElement> Records(string fileName)
    {
        var path = Path.Combine(Dir, fileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public static string Key(string suffix) => DadorudIdavud.savePrefix + suffix;

    public void Dispose()
    {
        Host.Dispose();
        Log.CloseFile();
        GameConstructSet.Instance = null;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        if (_dataCopy != null) try { Directory.Delete(_dataCopy, recursive: true); } catch (IOException) { }
    }
}

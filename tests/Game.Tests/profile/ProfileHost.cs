using System.Text.Json;
using Vantor;

namespace Tessaril.Game.Tests.profile;

/// <summary>
/// A data directory with a headless host and a saving profile on a kept object, as the boot scene
/// holds it. A restart is a new host and profile on the same directory.
/// </summary>
public sealed class ProfileHost : IDisposable
{
    public static readonly DateTime Start = new(2024, 3, 7, 10, 0, 0, DateTimeKind.Utc);

    private readonly string? _resourceDir;

    public ProfileHost(DateTime? utc = null, string? resourceDir = null, bool developer = false)
    {
        Dir = Path.Combine(Path.GetTempPath(), "tessaril-profile-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(utc ?? Start);
        _resourceDir = resourceDir;
        Developer = developer;
        Log.ToConsole = false;
        DadorudIdavud.CurrentLevel = 0;
        Host = NewHost();
    }

    public string Dir { get; }
    public ManualClock Clock { get; }
    public bool Developer { get; }
    public HeadlessHost Host { get; private set; }
    public PreferenceStore Prefs => Host.Prefs;
    public DadorudIdavud Profile { get; private set; } = null!;

    private HeadlessHost NewHost() => new(new HostOptions
    {
        DataDir = Dir,
        Clock = Clock,
        ResourceDir = _resourceDir,
        Developer = Developer,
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
    public HeadlessHost RestartHost()
    {
        Host.Quit();
        Host.Dispose();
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
        ProfileHooks.HasLevelList = null;
        ProfileHooks.HasLevel = null;
        ProfileHooks.HasCatalogue = null;
        ProfileHooks.LevelCount = null;
        ProfileHooks.LevelPlayTime = null;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

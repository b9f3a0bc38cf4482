using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>One avatar: its id and its picture.</summary>
[Serializable]
public sealed class AvatarConfig
{
    public int Id;
    public string Avt = "";
}

/// <summary>
/// The avatar table "Data/AvatarData": every widget that shows an avatar looks its picture up here. Ids are
/// the positions in the table (the chooser lists the avatars by position).
/// </summary>
public sealed class AvatarData : IDataAsset
{
    public const string ResourcePath = "Data/AvatarData";

    public AvatarConfig[] configs = [];

    // The ids already reported in this run.
    private sealed class LoggedMissing
    {
        public readonly HashSet<int> Ids = new();
    }

    /// <summary>The table of the running host, loaded on first use and kept.</summary>
    public static AvatarData? asset => HostServices.TryLoad<AvatarData>(ResourcePath);

    public void OnLoaded(string file)
    {
        configs = DataRecords.Usable(configs, file, nameof(configs)).ToArray();
        for (int i = 0; i < configs.Length; i++)
        {
            if (configs[i].Id != i) Log.Warning($"data file {file}: configs[{i}]: Id {configs[i].Id} is not its position; renumbered");
            if (string.IsNullOrEmpty(configs[i].Avt))
            {
                Log.Warning($"data file {file}: configs[{i}]: Avt is empty; the game's own picture of avatar {i} is shown");
                configs[i].Avt = AvatarArt.Name(i);
            }
        }
        OnChangeValued();
    }

    /// <summary>Renumbers the configs: each id becomes its position.</summary>
    public void OnChangeValued()
    {
        for (int i = 0; i < configs.Length; i++) configs[i].Id = i;
    }

    /// <summary>The first config with the id, or none.</summary>
    public static AvatarConfig? GetAvatar(int id) => asset?.configs.FirstOrDefault(c => c.Id == id);

    public static int Count => asset?.configs.Length ?? 0;

    /// <summary>
    /// The picture to show for an avatar id: its own, or avatar 0's for an id the table does not hold (logged
    /// once per id), or the first avatar's picture when the table has no avatar 0.
    /// </summary>
    public static string? SpriteOf(int id)
    {
        var config = GetAvatar(id);
        if (config != null) return config.Avt;
        var logged = RunState.Get<LoggedMissing>().Ids;
        lock (logged)
            if (logged.Add(id)) Log.Warning($"avatar {id} is not in {ResourcePath}; avatar 0 is shown");
        return GetAvatar(0)?.Avt ?? AvatarArt.Name(0);
    }

    /// <summary>Shows the picture of an avatar id on an image.</summary>
    public static void Show(Image? image, int id)
    {
        if (image != null && image.IsAlive) image.spriteName = SpriteOf(id);
    }
}

/// <summary>Keeps a handler on the profile's avatar changes while its owner is enabled.</summary>
internal sealed class AvatarChangeListener(Action onChange)
{
    private DadorudIdavud? _profile;

    public void Attach()
    {
        Detach();
        _profile = DadorudIdavud.Instance;
        if (_profile != null) _profile.ChangeAvatarEvent += onChange;
    }

    public void Detach()
    {
        if (_profile != null) _profile.ChangeAvatarEvent -= onChange;
        _profile = null;
    }
}

/// <summary>Keeps the image on its node showing the player's avatar, while it is enabled.</summary>
public sealed class PlayerAvatarImage : Component
{
    private AvatarChangeListener? _changes;

    protected override void OnEnable()
    {
        _changes ??= new AvatarChangeListener(Refresh);
        _changes.Attach();
        Refresh();
    }

    protected override void OnDisable() => _changes?.Detach();

    public void Refresh() => AvatarData.Show(GetComponent<Image>(), DadorudIdavud.Instance?.IdAvatar ?? 0);
}

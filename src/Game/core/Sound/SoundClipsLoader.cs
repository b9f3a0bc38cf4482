using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>
/// Gives the sound manager on its object the game's clips once workers have synthesized them: the
/// effects first (they take a few milliseconds), then the playlist (a few tenths of a second), which the manager shuffles and starts.
/// Nothing is synthesized on the main thread, and nothing before the scene's first frame.
/// </summary>
public sealed class SoundClipsLoader : Component
{
    // One worker makes the effects, then the tracks.
    private static readonly Lazy<Task> effects = new(() => Task.Run(() => _ = Sounds.All));
    private static readonly Lazy<Task<AudioClip[]>> playlist = new(() => effects.Value.ContinueWith(_ => Music.MakePlaylist(), TaskScheduler.Default));

    private Task? _effects;
    private bool _effectsGiven;

    /// <summary>The playlist, made once a run on a worker.</summary>
    public static Task<AudioClip[]> Playlist => playlist.Value;

    protected override void Start()
    {
        _effects = effects.Value;
        _ = Playlist;
    }

    protected override void Update()
    {
        var master = GetComponent<SoundMaster>();
        if (master == null || _effects == null)
        {
            Destroy(this);
            return;
        }
        if (!_effectsGiven && _effects.IsCompleted)
        {
            _effectsGiven = true;
            if (_effects.IsFaulted) Log.Exception(_effects.Exception!, "synthesizing the sounds");
            else GiveEffects(master);
        }
        var music = Playlist;
        if (!_effectsGiven || !music.IsCompleted) return;
        if (music.IsFaulted) Log.Exception(music.Exception!, "synthesizing the music");
        else
        {
            master.audioClips = music.Result.ToArray();
            master.ShufflePlaylist();
        }
        Destroy(this);
    }

    private static void GiveEffects(SoundMaster master)
    {
        master.buttonClick = Sounds.Click;
        master.openWindow = Sounds.WindowOpen;
        master.closeWindow = Sounds.WindowClose;
        master.ClipBubbleBounce = Sounds.Knock;
        master.clipBuyPiggySuccess = Sounds.Piggy;
    }
}

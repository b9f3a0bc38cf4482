using Tessaril.Engine.Audio;

namespace Tessaril.Game.Art;

/// <summary>
/// The game's sound effects, synthesized once on first use (from any thread): short and soft, each
/// starting and ending in silence. The music is made by <see cref="Music"/>.
/// </summary>
public static class Sounds
{
    private static readonly Dictionary<string, Lazy<AudioClip>> byName = new();

    private static readonly Lazy<AudioClip> click = Make("click", 0.06f, s => s
        .Tone(0f, 0.06f, 1800f, 1200f, 0.35f, attack: 0.001f, halfLife: 0.012f)
        .Noise(0f, 0.02f, 0.15f, brightness: 0.6f, halfLife: 0.005f));

    private static readonly Lazy<AudioClip> pop = Make("pop", 0.14f, s => s
        .Tone(0f, 0.12f, 900f, 380f, 0.5f, attack: 0.002f, halfLife: 0.03f)
        .Noise(0f, 0.05f, 0.25f, brightness: 0.35f, halfLife: 0.012f, seed: 7));

    private static readonly Lazy<AudioClip> windowOpen = Make("window_open", 0.26f, s => s
        .Tone(0f, 0.16f, 520f, 880f, 0.22f, attack: 0.01f, halfLife: 0.06f)
        .Tone(0.06f, 0.2f, 1318.5f, 1318.5f, 0.1f, attack: 0.004f, halfLife: 0.05f, wave: Waveform.Triangle)
        .Noise(0f, 0.08f, 0.05f, brightness: 0.08f, attack: 0.03f, halfLife: 0.03f, seed: 3, brightnessTo: 0.3f));

    private static readonly Lazy<AudioClip> windowClose = Make("window_close", 0.22f, s => s
        .Tone(0f, 0.18f, 820f, 430f, 0.2f, attack: 0.006f, halfLife: 0.05f)
        .Tone(0.03f, 0.16f, 659.3f, 659.3f, 0.07f, attack: 0.004f, halfLife: 0.04f, wave: Waveform.Triangle)
        .Noise(0f, 0.08f, 0.05f, brightness: 0.3f, attack: 0.01f, halfLife: 0.025f, seed: 4, brightnessTo: 0.06f));

    // A wooden knock: a damped low body, a higher wood mode and a short tick.
    private static readonly Lazy<AudioClip> knock = Make("knock", 0.12f, s => s
        .Tone(0f, 0.12f, 430f, 340f, 0.32f, attack: 0.001f, halfLife: 0.014f)
        .Tone(0f, 0.06f, 1160f, 1100f, 0.1f, attack: 0.001f, halfLife: 0.007f)
        .Noise(0f, 0.015f, 0.12f, brightness: 0.5f, attack: 0.0005f, halfLife: 0.003f, seed: 11));

    // A peg of the lucky wheel against its pointer: a short bright tick.
    private static readonly Lazy<AudioClip> peg = Make("peg", 0.05f, s => s
        .Tone(0f, 0.04f, 2600f, 2100f, 0.22f, attack: 0.0005f, halfLife: 0.006f, wave: Waveform.Triangle)
        .Noise(0f, 0.012f, 0.14f, brightness: 0.7f, attack: 0.0003f, halfLife: 0.002f, seed: 81));

    // Air rushing past: noise that swells and brightens, then dies down.
    private static readonly Lazy<AudioClip> whoosh = Make("whoosh", 0.3f, s => s
        .Noise(0f, 0.3f, 0.75f, brightness: 0.08f, attack: 0.09f, halfLife: 0.04f, seed: 5, brightnessTo: 0.4f, lowCut: 0.03f));

    private static readonly Lazy<AudioClip> land = Make("land", 0.1f, s => s
        .Tone(0f, 0.1f, 240f, 150f, 0.3f, attack: 0.002f, halfLife: 0.02f)
        .Noise(0f, 0.02f, 0.08f, brightness: 0.25f, attack: 0.001f, halfLife: 0.006f, seed: 12));

    private static readonly Lazy<AudioClip> bomb = Make("bomb", 0.75f, s => s
        .Tone(0f, 0.7f, 130f, 38f, 0.45f, attack: 0.004f, halfLife: 0.14f)
        .Noise(0f, 0.7f, 0.5f, brightness: 0.05f, attack: 0.004f, halfLife: 0.12f, seed: 21, brightnessTo: 0.02f)
        .Noise(0f, 0.06f, 0.12f, brightness: 0.4f, attack: 0.001f, halfLife: 0.015f, seed: 22));

    private static readonly Lazy<AudioClip> laser = Make("laser", 0.34f, s => s
        .Tone(0f, 0.32f, 1500f, 280f, 0.12f, attack: 0.003f, halfLife: 0.1f, wave: Waveform.Triangle)
        .Tone(0f, 0.32f, 750f, 140f, 0.14f, attack: 0.003f, halfLife: 0.1f));

    // The fire row: a soft electric buzz with a few crackles.
    private static readonly Lazy<AudioClip> fireRow = Make("fire_row", 0.42f, s =>
    {
        s.Tone(0f, 0.4f, 190f, 150f, 0.1f, attack: 0.01f, halfLife: 0.12f, wave: Waveform.Square)
            .Tone(0f, 0.4f, 380f, 300f, 0.08f, attack: 0.01f, halfLife: 0.1f);
        for (int i = 0; i < 5; i++)
            s.Noise(0.03f + i * 0.065f, 0.03f, 0.12f - i * 0.015f, brightness: 0.6f, attack: 0.001f, halfLife: 0.006f, seed: 30 + i);
        return s;
    });

    private static readonly Lazy<AudioClip> fireworkLaunch = Make("firework_launch", 0.55f, s => s
        .Tone(0f, 0.5f, 600f, 1700f, 0.08f, attack: 0.05f, halfLife: 0.25f)
        .Noise(0f, 0.5f, 0.2f, brightness: 0.15f, attack: 0.04f, halfLife: 0.18f, seed: 41, brightnessTo: 0.45f, lowCut: 0.05f));

    // A soft thump, then crackles scattered over the fading tail.
    private static readonly Lazy<AudioClip> fireworkBurst = Make("firework_burst", 0.9f, s =>
    {
        s.Noise(0f, 0.5f, 0.4f, brightness: 0.12f, attack: 0.002f, halfLife: 0.07f, seed: 51)
            .Tone(0f, 0.3f, 160f, 60f, 0.2f, attack: 0.002f, halfLife: 0.06f);
        var rng = new Random(52);
        for (int i = 0; i < 14; i++)
        {
            float t = 0.08f + (float)rng.NextDouble() * 0.7f;
            s.Noise(t, 0.02f, 0.1f * (1f - t), brightness: 0.7f, attack: 0.0005f, halfLife: 0.004f, seed: 60 + i);
        }
        return s;
    });

    // Coins into the piggy bank: two bright bell notes.
    private static readonly Lazy<AudioClip> piggy = Make("piggy", 0.6f, s => s
        .Tone(0f, 0.35f, 1568f, 1568f, 0.16f, attack: 0.002f, halfLife: 0.08f)
        .Tone(0f, 0.35f, 3136f, 3136f, 0.04f, attack: 0.002f, halfLife: 0.05f)
        .Tone(0.09f, 0.5f, 2093f, 2093f, 0.18f, attack: 0.002f, halfLife: 0.12f)
        .Tone(0.09f, 0.5f, 4186f, 4186f, 0.04f, attack: 0.002f, halfLife: 0.06f));

    // A coin clinks into the piggy's slot: a bright metallic tap with an inharmonic ring.
    private static readonly Lazy<AudioClip> coinDrop = Make("coin_drop", 0.32f, s => s
        .Tone(0f, 0.3f, 2637f, 2637f, 0.12f, attack: 0.001f, halfLife: 0.05f)
        .Tone(0f, 0.2f, 5920f, 5920f, 0.04f, attack: 0.001f, halfLife: 0.025f)
        .Tone(0.035f, 0.26f, 3520f, 3520f, 0.08f, attack: 0.001f, halfLife: 0.04f)
        .Noise(0f, 0.015f, 0.08f, brightness: 0.7f, attack: 0.0005f, halfLife: 0.004f, seed: 41));

    // A coin tumbles down: a short soft swish that falls in pitch.
    private static readonly Lazy<AudioClip> coinFall = Make("coin_fall", 0.22f, s => s
        .Noise(0f, 0.2f, 0.18f, brightness: 0.35f, attack: 0.02f, halfLife: 0.05f, seed: 42, brightnessTo: 0.1f, lowCut: 0.05f)
        .Tone(0f, 0.18f, 1760f, 1320f, 0.03f, attack: 0.01f, halfLife: 0.05f, wave: Waveform.Triangle));

    // Reward items pop up: a soft rising bloop.
    private static readonly Lazy<AudioClip> itemsSpawn = Make("items_spawn", 0.3f, s => s
        .Tone(0f, 0.26f, 440f, 990f, 0.16f, attack: 0.01f, halfLife: 0.07f, wave: Waveform.Triangle)
        .Tone(0.05f, 0.22f, 1320f, 1760f, 0.04f, attack: 0.01f, halfLife: 0.05f));

    private static readonly Lazy<AudioClip> gift = Make("gift", 0.55f, s => Arpeggio(s, [1046.5f, 1318.5f, 1568f, 2093f], 0.06f, 0.14f));

    // A box lands: a soft thump and one bright note.
    private static readonly Lazy<AudioClip> box = Make("box", 0.34f, s => s
        .Tone(0f, 0.12f, 300f, 190f, 0.28f, attack: 0.002f, halfLife: 0.025f)
        .Tone(0.03f, 0.3f, 880f, 880f, 0.1f, attack: 0.003f, halfLife: 0.07f, wave: Waveform.Triangle));

    // A lid creaks open and the treasure sparkles.
    private static readonly Lazy<AudioClip> chest = Make("chest", 0.85f, s =>
    {
        s.Noise(0f, 0.18f, 0.12f, brightness: 0.05f, attack: 0.03f, halfLife: 0.06f, seed: 71, brightnessTo: 0.12f)
            .Tone(0f, 0.14f, 220f, 160f, 0.14f, attack: 0.004f, halfLife: 0.03f);
        return Arpeggio(s, [784f, 987.8f, 1174.7f, 1568f, 1975.5f], 0.07f, 0.16f, start: 0.16f);
    });

    // The loss sting: three soft falling minor notes, the last one held.
    private static readonly Lazy<AudioClip> lose = Make("lose", 1.3f, s => s
        .Tone(0f, 0.34f, 392f, 392f, 0.16f, attack: 0.01f, halfLife: 0.14f, wave: Waveform.Triangle)
        .Tone(0.28f, 0.34f, 311.1f, 311.1f, 0.16f, attack: 0.01f, halfLife: 0.14f, wave: Waveform.Triangle)
        .Tone(0.56f, 0.74f, 261.6f, 255f, 0.18f, attack: 0.01f, halfLife: 0.22f, wave: Waveform.Triangle)
        .Tone(0.56f, 0.74f, 130.8f, 128f, 0.1f, attack: 0.02f, halfLife: 0.25f));

    private static readonly Lazy<AudioClip> warning = Make("warning", 0.42f, s => s
        .Tone(0f, 0.13f, 880f, 880f, 0.16f, attack: 0.006f, halfLife: 0.06f, wave: Waveform.Triangle)
        .Tone(0.2f, 0.2f, 880f, 880f, 0.16f, attack: 0.006f, halfLife: 0.07f, wave: Waveform.Triangle));

    // A small bell: inharmonic partials that ring out at different speeds.
    private static readonly Lazy<AudioClip> star = Make("star", 0.9f, s => s
        .Tone(0f, 0.9f, 1318.5f, 1318.5f, 0.16f, attack: 0.002f, halfLife: 0.2f)
        .Tone(0f, 0.6f, 3639f, 3639f, 0.05f, attack: 0.002f, halfLife: 0.08f)
        .Tone(0.08f, 0.8f, 1975.5f, 1975.5f, 0.1f, attack: 0.002f, halfLife: 0.16f));

    public static AudioClip Click => click.Value;
    public static AudioClip Pop => pop.Value;
    public static AudioClip WindowOpen => windowOpen.Value;
    public static AudioClip WindowClose => windowClose.Value;

    /// <summary>The wooden knock of a bubble on a wall.</summary>
    public static AudioClip Knock => knock.Value;

    public static AudioClip Peg => peg.Value;

    /// <summary>A shot leaving the shooter; softer, it follows a falling bubble.</summary>
    public static AudioClip Whoosh => whoosh.Value;

    /// <summary>A shot bubble settling into the board.</summary>
    public static AudioClip Land => land.Value;

    public static AudioClip Bomb => bomb.Value;
    public static AudioClip Laser => laser.Value;
    public static AudioClip FireRow => fireRow.Value;
    public static AudioClip FireworkLaunch => fireworkLaunch.Value;
    public static AudioClip FireworkBurst => fireworkBurst.Value;
    public static AudioClip Piggy => piggy.Value;
    public static AudioClip CoinDrop => coinDrop.Value;
    public static AudioClip CoinFall => coinFall.Value;
    public static AudioClip ItemsSpawn => itemsSpawn.Value;
    public static AudioClip Gift => gift.Value;
    public static AudioClip Box => box.Value;
    public static AudioClip Chest => chest.Value;
    public static AudioClip Lose => lose.Value;
    public static AudioClip Warning => warning.Value;
    public static AudioClip Star => star.Value;

    // The climber jumps: a quick rising boing.
    private static readonly Lazy<AudioClip> jump = Make("jump", 0.28f, s => s
        .Tone(0f, 0.24f, 300f, 760f, 0.24f, attack: 0.004f, halfLife: 0.07f, wave: Waveform.Triangle)
        .Tone(0.02f, 0.2f, 600f, 1520f, 0.05f, attack: 0.004f, halfLife: 0.05f));

    // The climber falls: a long whistle sliding down, then a soft bump.
    private static readonly Lazy<AudioClip> fall = Make("fall", 0.9f, s => s
        .Tone(0f, 0.7f, 1400f, 300f, 0.12f, attack: 0.02f, halfLife: 0.3f, wave: Waveform.Triangle)
        .Tone(0.7f, 0.18f, 180f, 110f, 0.26f, attack: 0.002f, halfLife: 0.04f)
        .Noise(0.7f, 0.06f, 0.1f, brightness: 0.2f, attack: 0.001f, halfLife: 0.015f, seed: 81));

    // The Fill Orange bar runs: a soft bubbling shimmer.
    private static readonly Lazy<AudioClip> fillProcess = Make("fill_process", 0.6f, s =>
    {
        for (int i = 0; i < 6; i++)
            s.Tone(i * 0.09f, 0.1f, 660f + i * 110f, 720f + i * 110f, 0.16f, attack: 0.004f, halfLife: 0.03f, wave: Waveform.Triangle);
        return s;
    });

    // A Fill Orange step is complete: a bright rising chord.
    private static readonly Lazy<AudioClip> stepComplete = Make("step_complete", 0.6f, s => Arpeggio(s, [784f, 1046.5f, 1318.5f], 0.05f, 0.16f));

    // The orange balls arrive: a round plink.
    private static readonly Lazy<AudioClip> addBall = Make("add_ball", 0.24f, s => s
        .Tone(0f, 0.2f, 520f, 880f, 0.22f, attack: 0.002f, halfLife: 0.05f)
        .Noise(0f, 0.03f, 0.06f, brightness: 0.4f, attack: 0.001f, halfLife: 0.008f, seed: 82));

    public static AudioClip Jump => jump.Value;
    public static AudioClip Fall => fall.Value;
    public static AudioClip FillProcess => fillProcess.Value;
    public static AudioClip StepComplete => stepComplete.Value;
    public static AudioClip AddBall => addBall.Value;

    public static AudioClip EvilLaugh => evilLaugh.Value;
    public static AudioClip BoxShake => boxShake.Value;
    public static AudioClip GrandPrize => grandPrize.Value;

    // A mischievous "ha-ha-ha": three nasal falling hoots, each with a breath.
    private static readonly Lazy<AudioClip> evilLaugh = Make("evil_laugh", 0.85f, s =>
    {
        for (int i = 0; i < 3; i++)
        {
            float at = i * 0.22f, f = 330f - i * 30f;
            s.Tone(at, 0.2f, f * 1.15f, f, 0.14f, attack: 0.01f, halfLife: 0.06f, wave: Waveform.Square)
                .Tone(at, 0.2f, f * 2.3f, f * 2f, 0.05f, attack: 0.01f, halfLife: 0.05f, wave: Waveform.Triangle)
                .Noise(at, 0.06f, 0.06f, brightness: 0.3f, attack: 0.005f, halfLife: 0.02f, seed: 80 + i);
        }
        return s;
    });

    // A box rattles on the table: four quick soft knocks.
    private static readonly Lazy<AudioClip> boxShake = Make("box_shake", 0.36f, s =>
    {
        for (int i = 0; i < 4; i++)
            s.Tone(i * 0.075f, 0.07f, 380f - i * 20f, 300f, 0.18f, attack: 0.001f, halfLife: 0.012f)
                .Noise(i * 0.075f, 0.02f, 0.07f, brightness: 0.45f, attack: 0.0005f, halfLife: 0.004f, seed: 90 + i);
        return s;
    });

    // The grand prize: a rising fanfare of bells, the last one held.
    private static readonly Lazy<AudioClip> grandPrize = Make("grand_prize", 1.3f, s =>
        Arpeggio(s, [523.3f, 659.3f, 784f, 1046.5f, 1318.5f, 1568f, 2093f], 0.08f, 0.2f)
            .Tone(0.56f, 0.7f, 1046.5f, 1046.5f, 0.1f, attack: 0.004f, halfLife: 0.25f, wave: Waveform.Triangle));

    /// <summary>Every effect (each made on first use).</summary>
    public static IReadOnlyList<AudioClip> All => byName.Values.Select(l => l.Value).ToArray();

    /// <summary>An effect by its clip name (the board names its pop "pop"), none for an unknown name.</summary>
    public static AudioClip? Named(string name) => byName.TryGetValue(name, out var clip) ? clip.Value : null;

    private static Lazy<AudioClip> Make(string name, float seconds, Func<Synth, Synth> write)
    {
        var clip = new Lazy<AudioClip>(() => write(new Synth(seconds)).ToClip(name), LazyThreadSafetyMode.ExecutionAndPublication);
        byName.Add(name, clip);
        return clip;
    }

    /// <summary>Short bright plucks rising one after another.</summary>
    private static Synth Arpeggio(Synth s, float[] notes, float step, float halfLife, float start = 0f)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            float at = start + i * step;
            float length = MathF.Min(0.3f, s.Seconds - at);
            s.Tone(at, length, notes[i], notes[i], 0.1f, attack: 0.002f, halfLife: halfLife);
            s.Tone(at, length, notes[i] * 2f, notes[i] * 2f, 0.025f, attack: 0.002f, halfLife: halfLife * 0.5f);
        }
        return s;
    }
}

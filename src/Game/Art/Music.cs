using Tessaril.Engine.Audio;

namespace Tessaril.Game.Art;

/// <summary>
/// The music: a few gentle tracks, each in its own key and tempo, made of a soft pad, a round bass, a
/// plucked arpeggio, a simple tune and a faint shaker, with an echo for space. Each track goes twice or
/// three times through its chords, ends on the home chord and fades to silence.
/// </summary>
public static class Music
{
    public const int SampleRate = 32000;
    public const float Tail = 2.5f;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>A track: its key (the MIDI note of the home note), scale, tempo, chords (scale degrees from 0) and passes.</summary>
    public sealed record Plan(string Name, int Key, bool IsMinor, float Bpm, int[] Chords, int Passes, int Seed, int ArpStyle);

    public static readonly Plan[] Tracks =
    [
        new("music_meadow", 65, false, 84f, [0, 5, 3, 4], 2, 3, 0),  // F major: I vi IV V
        new("music_brook", 62, false, 104f, [0, 4, 5, 3], 3, 7, 1),  // D major: I V vi IV
        new("music_lanterns", 57, true, 72f, [0, 5, 2, 6], 2, 11, 2), // A minor: i VI III VII
    ];

    /// <summary>The length of a track in seconds: its bars, the closing bar and the tail.</summary>
    public static float Length(Plan p) => (p.Passes * p.Chords.Length + 1) * 4 * 60f / p.Bpm + Tail;

    /// <summary>The loudest sample of a track.</summary>
    public const float Peak = 0.6f;

    /// <summary>
    /// The tracks as streamed clips: each is made a chunk at a time as it plays, after one pass (a few
    /// tenths of a second on a worker, when it is about to play) that finds its loudest sample.
    /// </summary>
    public static AudioClip[] MakePlaylist() => Tracks.Select(p => Score(p).ToStreamedClip(p.Name, Peak)).ToArray();

    /// <summary>A whole track, made at once.</summary>
    public static AudioClip Make(Plan p) => Score(p).ToClip(p.Name, Peak);

    /// <summary>A track's score: what the synthesizer plays, not yet rendered.</summary>
    public static Synth Score(Plan p)
    {
        float beat = 60f / p.Bpm, bar = 4 * beat;
        var s = new Synth(Length(p), SampleRate);
        var scale = p.IsMinor ? Minor : Major;
        var tunes = new int[p.Chords.Length][];
        var rhythms = new float[p.Chords.Length][];
        var rng = new Random(p.Seed);
        for (int c = 0; c < p.Chords.Length; c++)
        {
            rhythms[c] = TuneRhythms[rng.Next(TuneRhythms.Length)];
            tunes[c] = Tune(rng, p.Chords[c], rhythms[c]);
        }

        int bars = p.Passes * p.Chords.Length;
        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            int slot = b % p.Chords.Length, pass = b / p.Chords.Length;
            int degree = p.Chords[slot];
            float[] chord = [Note(p.Key, scale, degree), Note(p.Key, scale, degree + 2), Note(p.Key, scale, degree + 4)];

            foreach (var f in chord)
                s.Tone(t0, bar + 0.6f, f, f, 0.035f, attack: 0.4f, halfLife: 1.8f, wave: Waveform.Triangle);
            float root = chord[0] / 2f;
            s.Tone(t0, 2 * beat, root, root, 0.11f, attack: 0.02f, halfLife: 0.45f);
            s.Tone(t0 + 2 * beat, 2 * beat, root, root, 0.08f, attack: 0.02f, halfLife: 0.4f);

            for (int step = 0; step < 8; step++)
            {
                float f = ArpNote(chord, step, p.ArpStyle);
                s.Tone(t0 + step * beat / 2f, beat, f, f, step % 2 == 0 ? 0.045f : 0.035f, attack: 0.004f, halfLife: 0.16f);
            }

            // The tune comes in after the first bars; on the last pass its last bar goes a third higher.
            if (b >= 2)
            {
                int lift = pass == p.Passes - 1 && slot == p.Chords.Length - 1 ? 2 : 0;
                float at = t0;
                for (int n = 0; n < rhythms[slot].Length; n++)
                {
                    float len = rhythms[slot][n] * beat;
                    int d = tunes[slot][n];
                    if (d != Rest)
                    {
                        float f = Note(p.Key + 12, scale, d + lift);
                        s.Tone(at, len + 0.25f, f, f, 0.075f, attack: 0.02f, halfLife: 0.35f, wave: Waveform.Triangle);
                    }
                    at += len;
                }
            }

            if (pass > 0)
                for (int step = 0; step < 4; step++)
                    s.Noise(t0 + (step + 0.5f) * beat, 0.05f, 0.02f, brightness: 0.9f, attack: 0.002f, halfLife: 0.012f, seed: p.Seed * 100 + b * 4 + step);
        }

        // The closing bar: the home chord rolled up once and left to ring out.
        float end = bars * bar;
        float[] home = [Note(p.Key, scale, 0), Note(p.Key, scale, 2), Note(p.Key, scale, 4), Note(p.Key + 12, scale, 0)];
        for (int i = 0; i < home.Length; i++)
        {
            s.Tone(end, bar + 1.2f, home[i], home[i], 0.035f, attack: 0.3f, halfLife: 0.9f, wave: Waveform.Triangle);
            s.Tone(end + i * beat / 3f, bar, home[i], home[i], 0.045f, attack: 0.004f, halfLife: 0.3f);
        }
        s.Tone(end, bar + 1f, home[0] / 2f, home[0] / 2f, 0.11f, attack: 0.03f, halfLife: 0.7f);
        s.Tone(end, bar + 1f, home[3], home[3], 0.07f, attack: 0.03f, halfLife: 0.6f, wave: Waveform.Triangle);

        s.Echo(0.75f * beat, 0.28f);
        s.FadeOut(Tail);
        return s;
    }

    private const int Rest = int.MinValue;

    // Note lengths in beats, each adding up to one bar.
    private static readonly float[][] TuneRhythms =
    [
        [1f, 1f, 1f, 1f],
        [1.5f, 0.5f, 2f],
        [0.5f, 0.5f, 1f, 2f],
        [2f, 1f, 1f],
        [1f, 0.5f, 0.5f, 2f],
        [1f, 1f, 2f],
    ];

    /// <summary>Scale degrees for one bar: a small walk that starts and ends on a note of the chord, with now and then a rest.</summary>
    private static int[] Tune(Random rng, int chord, float[] rhythm)
    {
        var tune = new int[rhythm.Length];
        int d = NearestChordTone(chord + 2 * rng.Next(3), chord) % 7;
        for (int i = 0; i < tune.Length; i++)
        {
            if (i > 0) d += rng.Next(-2, 3);
            d = Math.Clamp(d, -2, 6);
            if (i == tune.Length - 1) d = NearestChordTone(d, chord);
            tune[i] = i > 0 && i < tune.Length - 1 && rng.Next(6) == 0 ? Rest : d;
        }
        return tune;
    }

    private static int NearestChordTone(int d, int chord)
    {
        int best = chord;
        foreach (int k in (int[])[-7, -5, -3, 0, 2, 4, 7, 9, 11])
            if (Math.Abs(d - (chord + k)) < Math.Abs(d - best)) best = chord + k;
        return best;
    }

    private static float ArpNote(float[] chord, int step, int style) => style switch
    {
        // 1 3 5 8 5 3 1 3
        1 => new[] { chord[0], chord[1], chord[2], chord[0] * 2f, chord[2], chord[1], chord[0], chord[1] }[step],
        // 1 5 3 5, the second half an octave up
        2 => new[] { chord[0], chord[2], chord[1], chord[2] }[step % 4] * (step >= 4 ? 2f : 1f),
        // 1 3 5, climbing
        _ => chord[step % 3] * (step >= 4 ? 2f : 1f),
    };

    /// <summary>The frequency of a scale degree (any integer; 7 is the octave) above the MIDI note <paramref name="key"/>.</summary>
    public static float Note(int key, int[] scale, int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        int semis = scale[degree - octave * 7] + 12 * octave;
        return 440f * MathF.Pow(2f, (key + semis - 69) / 12f);
    }
}

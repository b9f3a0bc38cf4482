namespace Tessaril.Game.Art;

/// <summary>The game's sounds, synthesized on first use: short and soft effects, and a gentle music loop.</summary>
public static class Sounds
{
    private static AudioClip? _click, _pop, _music;

    /// <summary>A soft button click.</summary>
    public static AudioClip Click => _click ??= new Synth(0.06f)
        .Tone(0f, 0.06f, 1800f, 1200f, 0.35f, attack: 0.001f, halfLife: 0.012f)
        .Noise(0f, 0.02f, 0.15f, brightness: 0.6f, halfLife: 0.005f)
        .ToClip("click");

    /// <summary>A bubble pop: a quick downward blip over a puff of noise.</summary>
    public static AudioClip Pop => _pop ??= new Synth(0.14f)
        .Tone(0f, 0.12f, 900f, 380f, 0.5f, attack: 0.002f, halfLife: 0.03f)
        .Noise(0f, 0.05f, 0.25f, brightness: 0.35f, halfLife: 0.012f, seed: 7)
        .ToClip("pop");

    /// <summary>Four bars of soft chords and plucks at 90 beats a minute, looping without a seam.</summary>
    public static AudioClip MusicLoop => _music ??= MakeMusic();

    private static AudioClip MakeMusic()
    {
        const float beat = 60f / 90f;
        var synth = new Synth(16 * beat) { Wrap = true };
        // C, A minor, F, G: root, third and fifth in Hz.
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f],
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            var chord = chords[bar];
            foreach (var f in chord)
                synth.Tone(t0, 4.4f * beat, f, f, 0.05f, attack: 0.35f, halfLife: 1.6f, wave: Waveform.Triangle);
            synth.Tone(t0, 2f * beat, chord[0] / 2f, chord[0] / 2f, 0.12f, attack: 0.02f, halfLife: 0.5f);
            for (int step = 0; step < 8; step++)
            {
                float f = chord[step % 3] * (step >= 4 ? 2f : 1f);
                synth.Tone(t0 + step * beat / 2f, beat, f, f, 0.06f, attack: 0.004f, halfLife: 0.18f);
            }
        }
        return synth.ToClip("music");
    }
}

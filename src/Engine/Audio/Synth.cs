namespace Tessaril.Engine;

public enum Waveform { Sine, Triangle, Square }

/// <summary>
/// A small synthesizer that writes into a mono sample buffer: tones with a pitch glide, filtered noise,
/// an attack and an exponential decay. Voices may wrap around the end, so a buffer can loop seamlessly.
/// </summary>
public sealed class Synth
{
    private readonly float[] _buf;

    public Synth(float seconds, int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _buf = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }
    public float Seconds => _buf.Length / (float)SampleRate;

    /// <summary>Write past the end into the start (for loops).</summary>
    public bool Wrap { get; set; }

    /// <summary>
    /// A tone from <paramref name="start"/> seconds, gliding from one frequency to another over its length.
    /// The level rises over <paramref name="attack"/> and then halves every <paramref name="halfLife"/> seconds,
    /// with a short fade at the end so nothing clicks.
    /// </summary>
    public Synth Tone(float start, float length, float freqFrom, float freqTo, float volume,
        float attack = 0.005f, float halfLife = 0.1f, Waveform wave = Waveform.Sine)
    {
        int n = (int)(length * SampleRate);
        int s0 = (int)(start * SampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = freqFrom + (freqTo - freqFrom) * (i / (float)n);
            phase += f / SampleRate;
            float x = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Triangle => 1f - 4f * MathF.Abs(x - 0.5f),
                Waveform.Square => x < 0.5f ? 0.6f : -0.6f,
                _ => MathF.Sin(x * MathF.Tau),
            };
            Add(s0 + i, v * volume * Envelope(t, length, attack, halfLife));
        }
        return this;
    }

    /// <summary>White noise through a one-pole low-pass (brightness 0..1), with the same envelope as a tone.</summary>
    public Synth Noise(float start, float length, float volume, float brightness = 0.5f,
        float attack = 0.002f, float halfLife = 0.05f, int seed = 1)
    {
        var rng = new Random(seed);
        int n = (int)(length * SampleRate);
        int s0 = (int)(start * SampleRate);
        float a = Math.Clamp(brightness, 0.01f, 1f), y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
            Add(s0 + i, y * volume * Envelope(t, length, attack, halfLife));
        }
        return this;
    }

    private static float Envelope(float t, float length, float attack, float halfLife)
    {
        float env = attack > 0 && t < attack ? t / attack : MathF.Pow(0.5f, (t - attack) / MathF.Max(halfLife, 1e-4f));
        const float fade = 0.004f;
        float tail = length - t;
        if (tail < fade) env *= MathF.Max(0f, tail / fade);
        return env;
    }

    private void Add(int i, float v)
    {
        if (Wrap) i %= _buf.Length;
        if ((uint)i < (uint)_buf.Length) _buf[i] += v;
    }

    /// <summary>The clip, softly limited to -1..1.</summary>
    public AudioClip ToClip(string name)
    {
        var samples = new float[_buf.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(_buf[i]);
        return new AudioClip(name, samples, SampleRate);
    }
}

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
        var env = new Envelope(SampleRate, n, attack, halfLife);
        for (int i = 0; i < n; i++)
        {
            float f = freqFrom + (freqTo - freqFrom) * (i / (float)n);
            phase += f / SampleRate;
            float x = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Triangle => 1f - 4f * MathF.Abs(x - 0.5f),
                Waveform.Square => x < 0.5f ? 0.6f : -0.6f,
                _ => MathF.Sin(x * MathF.Tau),
            };
            Add(s0 + i, v * volume * env.Next());
        }
        return this;
    }

    /// <summary>
    /// White noise through a one-pole low-pass whose brightness (0..1) glides to <paramref name="brightnessTo"/>
    /// (it stays put without one), with the same envelope as a tone. A <paramref name="lowCut"/> above 0 takes
    /// away the rumble below it (the same scale as the brightness).
    /// </summary>
    public Synth Noise(float start, float length, float volume, float brightness = 0.5f,
        float attack = 0.002f, float halfLife = 0.05f, int seed = 1, float? brightnessTo = null, float lowCut = 0f)
    {
        var rng = new Random(seed);
        int n = (int)(length * SampleRate);
        int s0 = (int)(start * SampleRate);
        float a0 = Math.Clamp(brightness, 0.01f, 1f), a1 = Math.Clamp(brightnessTo ?? brightness, 0.01f, 1f);
        float cut = Math.Clamp(lowCut, 0f, 1f), y = 0, low = 0;
        var env = new Envelope(SampleRate, n, attack, halfLife);
        for (int i = 0; i < n; i++)
        {
            float a = a0 + (a1 - a0) * (i / (float)n);
            y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
            low += cut * (y - low);
            Add(s0 + i, (y - low) * volume * env.Next());
        }
        return this;
    }

    /// <summary>Echoes of the whole buffer, each <paramref name="delay"/> seconds after the last and <paramref name="feedback"/> as loud.</summary>
    public Synth Echo(float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        float k = Math.Clamp(feedback, 0f, 0.95f);
        for (int i = d; i < _buf.Length; i++) _buf[i] += _buf[i - d] * k;
        return this;
    }

    /// <summary>A linear fade to silence over the last <paramref name="seconds"/> of the buffer.</summary>
    public Synth FadeOut(float seconds)
    {
        int n = Math.Min(_buf.Length, Math.Max(1, (int)(seconds * SampleRate)));
        for (int i = 0; i < n; i++) _buf[_buf.Length - 1 - i] *= i / (float)n;
        return this;
    }

    /// <summary>A linear rise over the attack, then a level that halves every half-life, and a 4 ms fade at the end.</summary>
    private struct Envelope(int sampleRate, int length, float attack, float halfLife)
    {
        private const float Fade = 0.004f;
        private readonly int _attack = attack > 0 ? (int)(attack * sampleRate) : 0;
        private readonly float _decay = MathF.Pow(0.5f, 1f / (MathF.Max(halfLife, 1e-4f) * sampleRate));
        private readonly int _fade = Math.Max(1, (int)(Fade * sampleRate));
        private float _level = 1f;
        private int _i;

        public float Next()
        {
            int i = _i++;
            float env;
            if (i < _attack) env = i / (float)_attack;
            else
            {
                env = _level;
                _level *= _decay;
            }
            int tail = length - i;
            return tail < _fade ? env * tail / _fade : env;
        }
    }

    private void Add(int i, float v)
    {
        if (Wrap) i %= _buf.Length;
        if ((uint)i < (uint)_buf.Length) _buf[i] += v;
    }

    /// <summary>The clip scaled so that its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public AudioClip ToClip(string name, float peak)
    {
        float max = 0f;
        foreach (var v in _buf) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0f ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        var samples = new float[_buf.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = _buf[i] * k;
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>The clip, softly limited to -1..1.</summary>
    public AudioClip ToClip(string name)
    {
        var samples = new float[_buf.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(_buf[i]);
        return new AudioClip(name, samples, SampleRate);
    }
}

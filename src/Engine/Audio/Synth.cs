namespace Tessaril.Engine.Audio;

public enum Waveform { Sine, Triangle, Square }

/// <summary>
/// A small synthesizer: tones with a pitch glide and filtered noise, each with an attack and an
/// exponential decay, then an echo and a fade to silence over the whole sound. The calls write a score;
/// the score is rendered whole into a clip (short effects) or a chunk at a time as the clip is played
/// (music), the same samples either way.
/// </summary>
public sealed class Synth
{
    private readonly List<Voice> _voices = new();
    private readonly List<(float Delay, float Feedback)> _echoes = new();
    private int _fade;

    public Synth(float seconds, int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        SampleCount = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
    }

    public int SampleRate { get; }
    public int SampleCount { get; }
    public float Seconds => SampleCount / (float)SampleRate;

    /// <summary>
    /// A tone from <paramref name="start"/> seconds, gliding from one frequency to another over its length.
    /// The level rises over <paramref name="attack"/> and then halves every <paramref name="halfLife"/> seconds,
    /// with a short fade at the end so nothing clicks.
    /// </summary>
    public Synth Tone(float start, float length, float freqFrom, float freqTo, float volume,
        float attack = 0.005f, float halfLife = 0.1f, Waveform wave = Waveform.Sine)
    {
        int n = (int)(length * SampleRate);
        _voices.Add(new Voice((int)(start * SampleRate), n, () => new ToneVoice(SampleRate, n, freqFrom, freqTo, volume, attack, halfLife, wave)));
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
        int n = (int)(length * SampleRate);
        _voices.Add(new Voice((int)(start * SampleRate), n,
            () => new NoiseVoice(SampleRate, n, volume, brightness, brightnessTo ?? brightness, lowCut, attack, halfLife, seed)));
        return this;
    }

    /// <summary>Echoes of the whole sound, each <paramref name="delay"/> seconds after the last and <paramref name="feedback"/> as loud.</summary>
    public Synth Echo(float delay, float feedback)
    {
        _echoes.Add((delay, feedback));
        return this;
    }

    /// <summary>A linear fade to silence over the last <paramref name="seconds"/> of the sound (after its echoes).</summary>
    public Synth FadeOut(float seconds)
    {
        _fade = Math.Min(SampleCount, Math.Max(1, (int)(seconds * SampleRate)));
        return this;
    }

    /// <summary>The whole clip, scaled so that its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public AudioClip ToClip(string name, float peak)
    {
        var source = new Source(this, Level.Peak, peak);
        return new AudioClip(name, source.ReadAll(), SampleRate);
    }

    /// <summary>The whole clip, softly limited to -1..1.</summary>
    public AudioClip ToClip(string name) => new(name, new Source(this, Level.Limit, 1f).ReadAll(), SampleRate);

    /// <summary>
    /// A clip made a chunk at a time as it is played, scaled as <see cref="ToClip(string, float)"/> scales: its
    /// preparation renders it once to find its loudest sample and keeps only that.
    /// </summary>
    public AudioClip ToStreamedClip(string name, float peak) => new(name, SampleCount, SampleRate, new Source(this, Level.Peak, peak));

    private enum Level { Peak, Limit }

    private sealed record Voice(int Start, int Length, Func<VoiceState> Begin);

    /// <summary>One voice being rendered: it adds its next samples to a span.</summary>
    private abstract class VoiceState
    {
        public abstract void AddNext(Span<float> into);
    }

    // The voices copy their state into locals for the loop and back after it: kept in fields, it would
    // be read and written back at every sample.
    private sealed class ToneVoice(int sampleRate, int n, float freqFrom, float freqTo, float volume, float attack, float halfLife, Waveform wave)
        : VoiceState
    {
        private Envelope _env = new(sampleRate, n, attack, halfLife);
        private double _phase;
        private int _i;

        public override void AddNext(Span<float> into)
        {
            var env = _env;
            double phase = _phase;
            int i = _i;
            float from = freqFrom, glide = freqTo - freqFrom, level = volume;
            int rate = sampleRate, length = n;
            var shape = wave;
            for (int k = 0; k < into.Length; k++, i++)
            {
                float f = from + glide * (i / (float)length);
                phase += f / rate;
                float x = (float)(phase - Math.Floor(phase));
                float v = shape switch
                {
                    Waveform.Triangle => 1f - 4f * MathF.Abs(x - 0.5f),
                    Waveform.Square => x < 0.5f ? 0.6f : -0.6f,
                    _ => MathF.Sin(x * MathF.Tau),
                };
                into[k] += v * level * env.Next();
            }
            (_env, _phase, _i) = (env, phase, i);
        }
    }

    private sealed class NoiseVoice(int sampleRate, int n, float volume, float brightness, float brightnessTo, float lowCut,
        float attack, float halfLife, int seed) : VoiceState
    {
        private readonly Random _rng = new(seed);
        private readonly float _a0 = Math.Clamp(brightness, 0.01f, 1f), _a1 = Math.Clamp(brightnessTo, 0.01f, 1f);
        private readonly float _cut = Math.Clamp(lowCut, 0f, 1f);
        private Envelope _env = new(sampleRate, n, attack, halfLife);
        private float _y, _low;
        private int _i;

        public override void AddNext(Span<float> into)
        {
            var env = _env;
            float y = _y, low = _low, a0 = _a0, a1 = _a1, cut = _cut, level = volume;
            int i = _i, length = n;
            var rng = _rng;
            for (int k = 0; k < into.Length; k++, i++)
            {
                float a = a0 + (a1 - a0) * (i / (float)length);
                y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
                low += cut * (y - low);
                into[k] += (y - low) * level * env.Next();
            }
            (_env, _y, _low, _i) = (env, y, low, i);
        }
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

    /// <summary>The score as a clip's samples: its level found once (peak scaling needs the whole sound), then read in order.</summary>
    private sealed class Source(Synth score, Level level, float peak) : ISampleSource
    {
        // The score is copied: a later call on the synthesizer does not change a clip made from it.
        private readonly (int Order, Voice Voice)[] _voices = score._voices.Select((v, i) => (i, v)).OrderBy(x => x.v.Start).ToArray();
        private readonly (float Delay, float Feedback)[] _echoes = score._echoes.ToArray();
        private readonly int _fade = score._fade, _length = score.SampleCount, _rate = score.SampleRate;
        private float _gain = float.NaN;

        public bool IsPrepared => level == Level.Limit || !float.IsNaN(Volatile.Read(ref _gain));

        public void Prepare()
        {
            if (IsPrepared) return;
            var reader = new Reader(this, 1f);
            Span<float> chunk = new float[4096];
            float max = 0f;
            int n;
            while ((n = reader.Read(chunk)) > 0) max = MathF.Max(max, Loudest(chunk[..n]));
            Volatile.Write(ref _gain, GainFor(max));
        }

        public ISampleReader Open()
        {
            Prepare();
            return new Reader(this, level == Level.Peak ? _gain : float.NaN);
        }

        /// <summary>The whole sound in one pass: rendered, then scaled by its own loudest sample.</summary>
        public float[] ReadAll()
        {
            var all = new float[_length];
            if (level == Level.Limit)
            {
                Open().Read(all);
                return all;
            }
            new Reader(this, 1f).Read(all);
            float gain = GainFor(Loudest(all));
            for (int i = 0; i < all.Length; i++) all[i] *= gain;
            return all;
        }

        private float GainFor(float loudest) => loudest > 0f ? Math.Clamp(peak, 0f, 1f) / loudest : 0f;

        private static float Loudest(ReadOnlySpan<float> samples)
        {
            float max = 0f;
            foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
            return max;
        }

        /// <summary>
        /// Renders the score in order. Each sample adds its voices in the order they were written, then
        /// goes through the echoes and the fade, so a chunk holds exactly what the whole sound holds there.
        /// </summary>
        private sealed class Reader : ISampleReader
        {
            private readonly Source _s;
            private readonly float _gain;
            // Voices sounding, in the order they were written.
            private readonly List<(int Order, int Start, int Length, VoiceState State)> _sounding = new();
            private readonly float[][] _echoLines;
            private int _pos, _next;

            public Reader(Source s, float gain)
            {
                _s = s;
                _gain = gain;
                _echoLines = s._echoes.Select(e => new float[Math.Max(1, (int)(e.Delay * s._rate))]).ToArray();
            }

            public int Read(Span<float> into)
            {
                int n = Math.Min(into.Length, _s._length - _pos);
                if (n <= 0) return 0;
                var chunk = into[..n];
                chunk.Clear();
                int end = _pos + n;
                Begin(end);
                for (int i = 0; i < _sounding.Count; i++)
                {
                    var (_, start, length, state) = _sounding[i];
                    int from = Math.Max(start, _pos), to = Math.Min(start + length, end);
                    if (to > from) state.AddNext(chunk[(from - _pos)..(to - _pos)]);
                }
                _sounding.RemoveAll(v => v.Start + v.Length <= end);
                Finish(chunk);
                _pos = end;
                return n;
            }

            /// <summary>Starts every voice that begins before <paramref name="end"/>.</summary>
            private void Begin(int end)
            {
                var voices = _s._voices;
                Span<float> scratch = stackalloc float[256];
                for (; _next < voices.Length && voices[_next].Voice.Start < end; _next++)
                {
                    var (order, v) = voices[_next];
                    var state = v.Begin();
                    // A voice that starts before the sound (or before where reading is) is run up to it unheard.
                    int skip = Math.Min(Math.Max(0, _pos - v.Start), v.Length);
                    for (int k = 0; k < skip; k += scratch.Length)
                        state.AddNext(scratch[..Math.Min(scratch.Length, skip - k)]);
                    int at = _sounding.FindIndex(x => x.Order > order);
                    var entry = (order, v.Start, v.Length, state);
                    if (at < 0) _sounding.Add(entry);
                    else _sounding.Insert(at, entry);
                }
            }

            /// <summary>The echoes, one after the other, then the fade and the level.</summary>
            private void Finish(Span<float> chunk)
            {
                for (int e = 0; e < _echoLines.Length; e++)
                {
                    // Each line holds the last delay's worth of what its echo gave out.
                    var line = _echoLines[e];
                    int d = line.Length, slot = _pos % d;
                    float feedback = Math.Clamp(_s._echoes[e].Feedback, 0f, 0.95f);
                    for (int k = 0, i = _pos; k < chunk.Length; k++, i++)
                    {
                        float v = chunk[k];
                        if (i >= d) v += line[slot] * feedback;
                        chunk[k] = line[slot] = v;
                        if (++slot == d) slot = 0;
                    }
                }
                int fade = _s._fade, last = _s._length - 1;
                for (int k = 0, i = _pos; k < chunk.Length; k++, i++)
                {
                    int fromEnd = last - i;
                    if (fromEnd < fade) chunk[k] *= fromEnd / (float)fade;
                }
                if (float.IsNaN(_gain))
                    for (int k = 0; k < chunk.Length; k++) chunk[k] = MathF.Tanh(chunk[k]);
                else
                    for (int k = 0; k < chunk.Length; k++) chunk[k] *= _gain;
            }
        }
    }
}

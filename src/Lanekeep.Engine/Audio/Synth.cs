namespace Lanekeep.Engine;

/// <summary>
/// Renders sound definitions to mono clips. Each layer runs oscillator → filters → crunch → envelope → gain,
/// the layers are summed, loops fold their tails back to the start, and the mix is scaled to a −3 dBFS peak.
/// Pure function of the definition: no shared random state, so a definition always renders the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>−3 dBFS.</summary>
    public static readonly float PeakLevel = MathF.Pow(10f, -3f / 20f);

    /// <summary>Shortest attack and release: anything faster clicks.</summary>
    public const float MinRamp = 0.001f;

    /// <summary>Filter sweeps recompute their coefficient every this many samples (0.36 ms): inaudible, and far cheaper.</summary>
    const int SweepBlock = 16;

    public static AudioClip Render(SoundDefinition definition) =>
        new(definition.Name, RenderSamples(definition), SampleRate);

    public static float[] RenderSamples(SoundDefinition definition)
    {
        int contentSamples = 0;
        foreach (var layer in definition.Layers)
            contentSamples = Math.Max(contentSamples, ToSamples(layer.Start) + ToSamples(layer.Duration));

        int loopSamples = definition.LoopLength is { } loop ? Math.Max(1, ToSamples(loop)) : 0;
        var mix = new float[Math.Max(contentSamples, loopSamples)];
        foreach (var layer in definition.Layers)
            RenderLayer(layer, mix);

        if (loopSamples > 0 && mix.Length > loopSamples)
        {
            var folded = new float[loopSamples];
            for (int i = 0; i < mix.Length; i++)
                folded[i % loopSamples] += mix[i];
            mix = folded;
        }

        Normalize(mix, PeakLevel);
        return mix;
    }

    internal static int ToSamples(float seconds) => (int)Math.Round(seconds * (double)SampleRate);

    internal static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
            max = Math.Max(max, Math.Abs(s));
        if (max < 1e-9f)
            return; // silence stays silence
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= scale;
    }

    static void RenderLayer(SoundLayer layer, float[] mix)
    {
        int first = ToSamples(layer.Start);
        int count = Math.Min(ToSamples(layer.Duration), mix.Length - first);
        if (count <= 0 || layer.Gain == 0f)
            return;

        const double sr = SampleRate;
        double duration = count / sr;

        // Envelope. Ramps that do not fit are shrunk together so the layer still starts and ends at zero.
        double attack = Math.Max(layer.Attack, MinRamp);
        double release = Math.Max(layer.Release, MinRamp);
        if (attack + release > duration)
        {
            double k = duration / (attack + release);
            attack *= k;
            release *= k;
        }
        double decay = Math.Max(layer.Decay, 0f);
        double sustain = Math.Clamp(layer.Sustain, 0f, 1f);

        // Pitch slide, exponential so it sounds even across octaves.
        double f0 = layer.Freq;
        double f1 = layer.FreqEnd ?? layer.Freq;
        double slideLog = f0 > 0 && f1 > 0 ? Math.Log(f1 / f0) : 0;
        double slideTime = layer.SlideTime is > 0f and var s ? Math.Min(s, duration) : duration;
        int slideSamples = slideLog == 0 ? 0 : (int)Math.Round(slideTime * sr);
        double slideStep = slideSamples > 0 ? Math.Exp(slideLog / slideSamples) : 1.0;
        double baseFreq = f0;
        bool vibrato = layer.VibratoRate > 0 && layer.VibratoDepth > 0;
        double vibratoLog = layer.VibratoDepth / 12.0 * Math.Log(2);
        double vibratoStep = layer.VibratoRate / sr, vibratoPhase = 0;

        var lowpass = new Sweep(layer.Lowpass, layer.LowpassEnd, duration);
        var highpass = new Sweep(layer.Highpass, layer.HighpassEnd, duration);
        double lowState = 0, highState = 0, lowCoefficient = 0, highCoefficient = 0;

        double levels = layer.Bits is { } bits ? Math.Pow(2, Math.Clamp(bits, 1, 16) - 1) : 0;
        int hold = Math.Max(1, layer.Hold);
        double held = 0;

        var rng = new NoiseSource(layer.Seed);
        double noiseValue = rng.Next();
        double phase = 0;
        double gain = layer.Gain;
        double duty = Math.Clamp(layer.Duty, 0.01, 0.99);

        // Reciprocals up front: divisions in the per-sample loop cost more than everything else together.
        const double invSr = 1.0 / sr;
        double invAttack = 1.0 / attack, invRelease = 1.0 / release, invDecay = decay > 0 ? 1.0 / decay : 0;
        double invLevels = levels > 0 ? 1.0 / levels : 0;
        var output = mix.AsSpan(first, count);

        for (int i = 0; i < output.Length; i++)
        {
            double t = i * invSr;

            double f = baseFreq;
            if (i < slideSamples)
                baseFreq *= slideStep;
            if (vibrato)
            {
                f *= Math.Exp(vibratoLog * Sine(vibratoPhase));
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1.0)
                    vibratoPhase -= 1.0;
            }
            double step = f * invSr;
            double dt = Math.Min(step, 0.5);

            double x;
            switch (layer.Wave)
            {
                case Waveform.Sine:
                    x = Sine(phase);
                    break;
                case Waveform.Square:
                    x = (phase < duty ? 1.0 : -1.0) + Blep(phase, dt) - Blep(Frac(phase - duty + 1.0), dt);
                    break;
                case Waveform.Triangle:
                    x = 1.0 - 4.0 * Math.Abs(Frac(phase + 0.25) - 0.5);
                    break;
                case Waveform.Saw:
                    x = 2.0 * phase - 1.0 - Blep(phase, dt);
                    break;
                default: // noise: a fresh value every sample, or stepped at the layer's frequency
                    if (f <= 0 || f >= sr)
                        noiseValue = rng.Next();
                    else if (phase + step >= 1.0)
                        noiseValue = rng.Next();
                    x = noiseValue;
                    break;
            }
            phase += step;
            if (phase >= 1.0)
                phase -= Math.Floor(phase);

            if ((i & (SweepBlock - 1)) == 0)
            {
                lowCoefficient = lowpass.Coefficient(t);
                highCoefficient = highpass.Coefficient(t);
            }
            if (lowpass.Active)
            {
                lowState += lowCoefficient * (x - lowState);
                x = lowState;
            }
            if (highpass.Active)
            {
                highState += highCoefficient * (x - highState);
                x -= highState;
            }

            if (hold > 1)
            {
                if (i % hold == 0)
                    held = x;
                x = held;
            }
            if (levels > 0)
                x = Math.Round(x * levels) * invLevels;

            double env;
            if (t < attack)
                env = t * invAttack;
            else if (t < attack + decay)
            {
                double u = 1.0 - (t - attack) * invDecay;
                env = sustain + (1.0 - sustain) * u * u;
            }
            else
                env = sustain;
            double left = duration - t;
            if (left < release)
                env *= left * invRelease;

            output[i] += (float)(x * env * gain);
        }
    }

    static double Frac(double v) => v - Math.Floor(v);

    const int SineSize = 4096;
    static readonly double[] SineTable = BuildSineTable();

    static double[] BuildSineTable()
    {
        var table = new double[SineSize + 1];
        for (int i = 0; i <= SineSize; i++)
            table[i] = Math.Sin(2 * Math.PI * i / SineSize);
        return table;
    }

    /// <summary>sin(2π·phase) for phase in [0, 1), from an interpolated table (error below −120 dB, several times faster).</summary>
    static double Sine(double phase)
    {
        double position = phase * SineSize;
        int index = (int)position;
        double a = SineTable[index];
        return a + (SineTable[index + 1] - a) * (position - index);
    }

    /// <summary>Band-limited step correction, so square and saw edges do not alias into a hiss.</summary>
    static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>One-pole filter cutoff, fixed or swept exponentially from start to end of the layer.</summary>
    readonly struct Sweep
    {
        readonly double _from, _log, _duration, _fixed;
        public bool Active { get; }

        public Sweep(float? from, float? to, double duration)
        {
            Active = from is > 0f;
            _from = from ?? 0;
            double end = to is > 0f ? to.Value : _from;
            _log = Active && end != _from ? Math.Log(end / _from) : 0;
            _duration = duration;
            _fixed = Active ? CoefficientAt(_from) : 0;
        }

        public double Coefficient(double t) =>
            !Active ? 0 : _log == 0 ? _fixed : CoefficientAt(_from * Math.Exp(_log * Math.Min(t / _duration, 1.0)));

        static double CoefficientAt(double cutoff) =>
            1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(cutoff, SampleRate * 0.45) / SampleRate);
    }

    /// <summary>Small xorshift generator: fixed sequence per seed, values in [-1, 1).</summary>
    struct NoiseSource
    {
        uint _state;

        public NoiseSource(int seed)
        {
            // splitmix-style scramble so neighbouring seeds give unrelated noise; never zero.
            ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            _state = (uint)z | 1u;
        }

        public double Next()
        {
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) * (2.0 / (1 << 24)) - 1.0;
        }
    }
}

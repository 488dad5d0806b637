namespace Lanekeep.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// One voice of a synthesized sound. Times are seconds from the start of the sound, frequencies Hz.
/// The layer occupies exactly [Start, Start + Duration]: the release ramp is the last part of Duration.
/// </summary>
public sealed record SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Start { get; init; }
    public float Duration { get; init; } = 0.1f;

    /// <summary>Oscillator pitch. For noise it is the rate at which a new random value is drawn; 0 draws one every sample.</summary>
    public float Freq { get; init; } = 440f;
    /// <summary>Pitch reached at the end of the slide (exponential); null keeps Freq.</summary>
    public float? FreqEnd { get; init; }
    /// <summary>Length of the slide; null slides over the whole layer.</summary>
    public float? SlideTime { get; init; }

    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones either side.</summary>
    public float VibratoDepth { get; init; }

    public float Attack { get; init; } = 0.002f;
    public float Decay { get; init; }
    /// <summary>Level (0..1) held after the decay.</summary>
    public float Sustain { get; init; } = 1f;
    public float Release { get; init; } = 0.01f;
    public float Gain { get; init; } = 1f;

    /// <summary>Square only: fraction of the cycle spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>One-pole filter cutoffs in Hz; the *End values sweep exponentially over the layer.</summary>
    public float? Lowpass { get; init; }
    public float? LowpassEnd { get; init; }
    public float? Highpass { get; init; }
    public float? HighpassEnd { get; init; }

    /// <summary>Bit-crush: amplitude quantised to this many bits (1..16); null leaves it smooth.</summary>
    public int? Bits { get; init; }
    /// <summary>Sample-rate crunch: each value is held for this many samples.</summary>
    public int Hold { get; init; } = 1;

    /// <summary>Noise generator seed; fixed so a sound renders the same every time.</summary>
    public int Seed { get; init; } = 1;

    public float End => Start + Duration;
}

/// <summary>A named sound: its layers are rendered and summed, then the mix is normalised.</summary>
public sealed record SoundDefinition(string Name, IReadOnlyList<SoundLayer> Layers)
{
    /// <summary>When set the sound is a loop of exactly this many seconds; tails past the end wrap to the start.</summary>
    public float? LoopLength { get; init; }

    public bool Loops => LoopLength is not null;

    /// <summary>Length of the rendered clip in seconds.</summary>
    public float Length => LoopLength ?? (Layers.Count == 0 ? 0f : Layers.Max(l => l.End));
}

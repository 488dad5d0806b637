/*
 * Checks the synthesizer by measuring the samples it renders, and the WAV writer by reading back
 * its bytes. Pitch is judged by counting zero crossings, level and envelope by peaks in short
 * windows, so the tests do not depend on exact sample values. Since every mix that is not silent
 * is scaled to one peak level, envelope checks compare ratios within a sound rather than absolute
 * levels.
 */
namespace Lanekeep.Engine.Tests.Audio;

public class SynthTests
{
    static SoundDefinition One(SoundLayer layer, string name = "test") => new(name, [layer]);

    /// <summary>
    /// Counts sign changes, with zero taken as positive. A plain wave changes sign twice per cycle,
    /// so a tone of f Hz gives about 2f crossings per second.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0))
                count++;
        return count;
    }

    [Fact]
    public void Same_definition_renders_identical_samples_and_noise_follows_its_seed()
    {
        var layers = new List<SoundLayer>
        {
            new() { Wave = Waveform.Noise, Freq = 0, Duration = 0.2f, Lowpass = 3000, LowpassEnd = 400, Bits = 5, Hold = 3, Seed = 7 },
            new() { Wave = Waveform.Saw, Freq = 220, FreqEnd = 90, Duration = 0.15f, VibratoRate = 8, VibratoDepth = 1, Highpass = 200 },
        };
        var definition = new SoundDefinition("d", layers);

        float[] first = Synth.RenderSamples(definition);
        // The copied layer list shows that the result depends on the values, not on the list
        // object.
        float[] second = Synth.RenderSamples(definition with { Layers = layers.ToList() });
        Assert.Equal(first, second);

        // Only the noise layer is reseeded; the saw layer stays the same, so any difference comes
        // from the noise.
        var reseeded = new SoundDefinition("d", [layers[0] with { Seed = 8 }, layers[1]]);
        Assert.NotEqual(first, Synth.RenderSamples(reseeded));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f)]
    [InlineData(50f)]
    public void Mix_is_normalised_to_minus_3_dBFS_whatever_the_gains(float gain)
    {
        var definition = new SoundDefinition("loud",
        [
            new SoundLayer { Wave = Waveform.Square, Freq = 300, Duration = 0.2f, Gain = gain },
            new SoundLayer { Wave = Waveform.Sine, Freq = 450, Start = 0.05f, Duration = 0.2f, Gain = gain * 2 },
        ]);

        float peak = Synth.RenderSamples(definition).Max(MathF.Abs);

        // -3 dBFS is 10^(-3/20), about 0.708. The number is written out so that a changed
        // PeakLevel constant fails here, while the next line would still pass.
        Assert.Equal(0.708f, peak, 0.001f);
        Assert.Equal(Synth.PeakLevel, peak, 1e-5f);
    }

    [Fact]
    public void Silent_mix_stays_silent_instead_of_dividing_by_zero()
    {
        // With gain 0 the peak is 0, so scaling by PeakLevel / peak would fill the samples with
        // NaN.
        float[] samples = Synth.RenderSamples(One(new SoundLayer { Freq = 440, Duration = 0.1f, Gain = 0 }));

        Assert.Equal(Synth.ToSamples(0.1f), samples.Length);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(Waveform.Sine, 200f, 2000f)]
    [InlineData(Waveform.Sine, 2000f, 200f)]
    [InlineData(Waveform.Triangle, 150f, 1500f)]
    [InlineData(Waveform.Saw, 1600f, 160f)]
    public void Slide_moves_pitch_towards_the_end_frequency(Waveform wave, float from, float to)
    {
        float[] s = Synth.RenderSamples(One(new SoundLayer { Wave = wave, Freq = from, FreqEnd = to, Duration = 0.5f, Attack = 0.01f, Release = 0.01f }));
        // The halved windows below cover 0.1 to 0.2 and 0.8 to 0.9 of the sound.
        int window = s.Length / 5;

        // Measured away from the ramps; the slide is exponential, so each fifth spans the same pitch ratio.
        int early = ZeroCrossings(s.AsSpan(window / 2, window / 2));
        int late = ZeroCrossings(s.AsSpan(s.Length - window, window / 2));

        // For 200 to 2000 Hz this is 10^0.7, about 5 times as many crossings late as early; for
        // 2000 to 200 Hz it is about 0.2.
        double expectedRatio = Math.Pow(to / from, 0.7); // the window centres sit at 0.15 and 0.85 of the layer
        double measured = (double)late / early;
        Assert.InRange(measured, expectedRatio * 0.8, expectedRatio * 1.25);
    }

    [Fact]
    public void Slide_time_stops_the_slide_early_and_the_pitch_holds()
    {
        float[] s = Synth.RenderSamples(One(new SoundLayer { Freq = 200, FreqEnd = 800, SlideTime = 0.1f, Duration = 0.6f }));
        // A quarter is 0.15 s, so the third one starts at 0.3 s, well after the slide has ended at
        // 0.1 s.
        int quarter = s.Length / 4;

        int third = ZeroCrossings(s.AsSpan(2 * quarter, quarter));
        // Stops 500 samples short of the end to keep the release ramp out of the count.
        int fourth = ZeroCrossings(s.AsSpan(3 * quarter, quarter - 500));

        // 800 Hz = 1600 crossings per second, in both late quarters alike.
        Assert.InRange(third, 0.15 * 1600 * 0.95, 0.15 * 1600 * 1.05);
        Assert.InRange(fourth / (double)(quarter - 500) * Synth.SampleRate, 1600 * 0.95, 1600 * 1.05);
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Layers_start_and_end_at_zero_even_with_no_ramps_asked_for(Waveform wave)
    {
        // Attack and release of 0 are raised to a minimum ramp by the synthesizer; without it a
        // square wave would jump to full level on its first sample.
        float[] s = Synth.RenderSamples(One(new SoundLayer { Wave = wave, Freq = wave == Waveform.Noise ? 0 : 330, Duration = 0.1f, Attack = 0, Release = 0 }));

        Assert.Equal(0f, s[0]);
        Assert.True(Math.Abs(s[^1]) < 0.05f, $"last sample {s[^1]}");
        // The level may grow no faster than the shortest ramp (1 ms, 44 samples) allows.
        for (int i = 0; i < 44; i++)
            Assert.True(Math.Abs(s[i]) <= 0.75f * i / 44f + 0.001f, $"sample {i} is already {s[i]}");
    }

    [Fact]
    public void Envelope_decays_to_sustain_and_holds()
    {
        float[] s = Synth.RenderSamples(One(new SoundLayer
        {
            Wave = Waveform.Square, Freq = 100, Duration = 1f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.25f, Release = 0.1f,
        }));

        // 600 samples are longer than one 100 Hz cycle (441 samples), so the window holds a whole
        // cycle wherever it starts.
        float PeakAround(double t) => s.AsSpan(Synth.ToSamples((float)t), 600).ToArray().Max(MathF.Abs);
        float top = PeakAround(0.01);
        Assert.Equal(0.25f, PeakAround(0.4) / top, 0.03f);
        Assert.Equal(0.25f, PeakAround(0.8) / top, 0.03f);
        // The release runs from 0.9 to 1 s, so at 0.95 s the level must be clearly below the
        // sustain level.
        Assert.True(PeakAround(0.95) < 0.25f * top * 0.7f);
    }

    [Fact]
    public void Loop_has_exact_length_and_wraps_ringing_notes_to_its_start()
    {
        // The note sounds from 0.9 to 1.2 s in a loop of 1 s, so its last 0.2 s must be mixed in
        // at the start.
        var definition = new SoundDefinition("loop",
        [
            new SoundLayer { Freq = 440, Start = 0.9f, Duration = 0.3f, Attack = 0.01f, Release = 0.05f },
        ]) { LoopLength = 1f };

        float[] s = Synth.RenderSamples(definition);

        Assert.Equal(Synth.SampleRate, s.Length);
        Assert.True(s.AsSpan(0, Synth.ToSamples(0.2f)).ToArray().Max(MathF.Abs) > 0.5f, "the tail past 1 s must sound at the start");
        // The second argument is a length: from 0.3 to 0.8 s neither the note nor its wrapped tail
        // sounds, so the samples are exactly zero.
        Assert.True(s.AsSpan(Synth.ToSamples(0.3f), Synth.ToSamples(0.5f)).ToArray().Max(MathF.Abs) == 0f);
        // A 440 Hz sine at peak level moves about 0.044 between samples, so 0.1 allows a normal
        // step but not a jump.
        Assert.True(Math.Abs(s[^1] - s[0]) < 0.1f, "the seam must be continuous");
    }
}

/// <summary>
/// Reads the canonical 44-byte WAV header at its fixed offsets.
/// </summary>
public class WavFileTests
{
    [Fact]
    public void Writes_a_16_bit_mono_pcm_file_of_the_clip()
    {
        // The last sample lies outside -1 to 1 on purpose, to show that it is clamped.
        var clip = new AudioClip("c", [0f, 0.5f, -1f, 2f], 44100);
        using var stream = new MemoryStream();

        WavFile.Write(clip, stream);

        byte[] b = stream.ToArray();
        // Four samples of two bytes follow the header.
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // Offset 22 holds the channel count, 24 the sample rate and 40 the size of the sample data
        // in bytes.
        Assert.Equal(1, BitConverter.ToInt16(b, 22));
        Assert.Equal(44100, BitConverter.ToInt32(b, 24));
        Assert.Equal(8, BitConverter.ToInt32(b, 40));
        // Full scale is 32767 both ways, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
        // rounded to 16384, and 2 is held at 32767 instead of wrapping to a negative value.
        Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(b, 44 + 2 * i)));
    }
}

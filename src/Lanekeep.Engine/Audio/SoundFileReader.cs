/*
 * Turns the JSON text of a sound file into SoundDefinition records and adds faults as text to the
 * caller's error list. Read checks the root and hands each entry to ReadSound, which collects
 * layers through ReadLayer, and ReadSequence for note strings, then expands any variants into
 * definitions of their own. The typed readers throw FormatError at the first fault, and Read
 * catches it per sound, so a fault anywhere in a sound drops it with all its variants. Notes
 * converts note names to frequencies for sequences and frequency keys alike.
 */
using System.Text.Json;

namespace Lanekeep.Engine;

/// <summary>
/// Reads one sound file (<c>{ "sounds": [ ... ] }</c>) into definitions. Strict: unknown keys, duplicate keys and
/// out-of-range values are errors, because a silently ignored typo is a sound that quietly plays wrong.
/// A faulty sound is skipped with one message naming the file and the JSON path; the rest of the file still loads.
/// </summary>
internal static class SoundFileReader
{
    /// <summary>Longest sound a file may define; a slip of the decimal point should not allocate minutes of audio.</summary>
    public const float MaxLength = 60f;

    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    static readonly string[] SoundKeys = ["name", "layers", "variants", "loopLength"];
    static readonly string[] VariantKeys = ["transpose", "stretch", "brightness", "seed"];
    /// <summary>
    /// Keys valid in both kinds of layer. A new key has to be added here or to one of the two lists
    /// below, or CheckKeys refuses it.
    /// </summary>
    static readonly string[] CommonLayerKeys =
    [
        "wave", "start", "vibratoRate", "vibratoDepth", "attack", "decay", "sustain", "release", "gain",
        "duty", "lowpass", "lowpassEnd", "highpass", "highpassEnd", "bits", "hold", "seed",
    ];
    static readonly string[] ToneKeys = ["duration", "freq", "freqEnd", "slideTime"];
    static readonly string[] SequenceKeys = ["notes", "step", "noteLength", "repeat", "bend", "slideTime"];
    static readonly string[] ToneLayerKeys = [.. CommonLayerKeys, .. ToneKeys];
    static readonly string[] SequenceLayerKeys = [.. CommonLayerKeys, .. SequenceKeys];

    /// <summary>
    /// Carries the JSON path apart from the message, so Read can put the file name in front of
    /// both.
    /// </summary>
    sealed class FormatError(string path, string message) : Exception(message)
    {
        public string Path { get; } = path;
    }

    /// <summary>
    /// Malformed JSON or a wrong root adds one message and returns an empty list. Messages are only
    /// appended, so one list can serve several files.
    /// </summary>
    public static List<SoundDefinition> Read(string fileName, string json, List<string> errors)
    {
        var result = new List<SoundDefinition>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var (where, why) = ContentJson.Describe(e);
            errors.Add($"{fileName}: {where}: {why}");
            return result;
        }

        using (document)
        {
            var root = document.RootElement;
            JsonElement sounds;
            try
            {
                // The kind is checked first because listing the properties of anything but an
                // object throws an exception that is not caught here.
                Expect(root, "$", JsonValueKind.Object);
                CheckKeys(root, "$", ["sounds"]);
                if (!root.TryGetProperty("sounds", out sounds))
                    throw new FormatError("$.sounds", "missing (a file holds { \"sounds\": [ ... ] })");
                Expect(sounds, "$.sounds", JsonValueKind.Array);
            }
            catch (FormatError e)
            {
                errors.Add($"{fileName}: {e.Path}: {e.Message}");
                return result;
            }

            int index = 0;
            foreach (var sound in sounds.EnumerateArray())
            {
                // Counted up before reading, so a faulty sound still takes its number and later
                // paths match the file.
                string path = $"$.sounds[{index++}]";
                try
                {
                    // Nothing is added until ReadSound has returned, so a fault in the third
                    // variant also keeps out the first two.
                    result.AddRange(ReadSound(sound, path));
                }
                catch (FormatError e)
                {
                    errors.Add($"{fileName}: {e.Path}: {e.Message}");
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Gives one definition under the sound's own name, or, with variants, only name_1, name_2 and
    /// so on, without the plain name.
    /// </summary>
    static List<SoundDefinition> ReadSound(JsonElement sound, string path)
    {
        Expect(sound, path, JsonValueKind.Object);
        CheckKeys(sound, path, SoundKeys);

        string name = RequiredString(sound, path, "name");
        if (name.Trim().Length == 0)
            throw new FormatError(path + ".name", "must not be empty");

        float? loopLength = OptionalNumber(sound, path, "loopLength", 0.01f, MaxLength, exclusiveMin: false);

        if (!sound.TryGetProperty("layers", out var layersElement))
            throw new FormatError(path + ".layers", "missing");
        Expect(layersElement, path + ".layers", JsonValueKind.Array);
        var layers = new List<SoundLayer>();
        int layerIndex = 0;
        foreach (var layer in layersElement.EnumerateArray())
        {
            // One entry may append several layers, or none for a sequence of rests, so layerIndex
            // counts the entries of the file and not the size of the list.
            ReadLayer(layer, $"{path}.layers[{layerIndex}]", layerIndex, layers);
            layerIndex++;
        }
        if (layerIndex == 0)
            throw new FormatError(path + ".layers", "needs at least one layer");

        float end = layers.Count == 0 ? 0f : layers.Max(l => l.End);
        // The range checks limit each value alone; a start of 40 s and a duration of 30 s pass
        // them but end at 70 s.
        if (end > MaxLength)
            throw new FormatError(path + ".layers", $"sound would last {end:0.##} s; the limit is {MaxLength:0} s");

        if (!sound.TryGetProperty("variants", out var variantsElement))
        {
            return [new SoundDefinition(name, layers) { LoopLength = loopLength }];
        }

        Expect(variantsElement, path + ".variants", JsonValueKind.Array);
        var variants = new List<SoundDefinition>();
        int variantIndex = 0;
        foreach (var variant in variantsElement.EnumerateArray())
        {
            string vPath = $"{path}.variants[{variantIndex}]";
            Expect(variant, vPath, JsonValueKind.Object);
            CheckKeys(variant, vPath, VariantKeys);
            float transpose = OptionalNumber(variant, vPath, "transpose", -48f, 48f, exclusiveMin: false) ?? 0f;
            float stretch = OptionalNumber(variant, vPath, "stretch", 0.1f, 10f, exclusiveMin: false) ?? 1f;
            float brightness = OptionalNumber(variant, vPath, "brightness", 0.05f, 20f, exclusiveMin: false) ?? 1f;
            // Defaults to the zero-based index, so the first variant keeps the layers' own seeds.
            int seed = OptionalInt(variant, vPath, "seed", int.MinValue / 2, int.MaxValue / 2) ?? variantIndex;
            // Raised between path and name: the variant reported as variants[0] is called name_1.
            variantIndex++;

            // Twelve semitones double the pitch: 12 gives 2, -12 gives 0.5 and 7 about 1.498.
            float ratio = MathF.Pow(2f, transpose / 12f);
            // Stretch scales the envelope along with the timing, so a layer keeps its shape: at 2,
            // a start of 0.1 s and a duration of 0.3 s become 0.2 s and 0.6 s. The filters follow
            // brightness alone, not transpose. Absent optional values stay null through the
            // multiplication, and a noise Freq of 0 stays 0.
            var varied = layers.Select(l => l with
            {
                Start = l.Start * stretch,
                Duration = l.Duration * stretch,
                SlideTime = l.SlideTime * stretch,
                Attack = l.Attack * stretch,
                Decay = l.Decay * stretch,
                Release = l.Release * stretch,
                Freq = l.Freq * ratio,
                FreqEnd = l.FreqEnd * ratio,
                Lowpass = l.Lowpass * brightness,
                LowpassEnd = l.LowpassEnd * brightness,
                Highpass = l.Highpass * brightness,
                HighpassEnd = l.HighpassEnd * brightness,
                Seed = l.Seed + seed * 7919,
            }).ToList();
            // Without a loop length the second comparison is against null and therefore false.
            if (varied.Max(l => l.End) > MaxLength || loopLength * stretch > MaxLength)
                throw new FormatError(vPath + ".stretch", $"stretched sound would last over {MaxLength:0} s");
            variants.Add(new SoundDefinition($"{name}_{variantIndex}", varied) { LoopLength = loopLength * stretch });
        }
        if (variantIndex == 0)
            throw new FormatError(path + ".variants", "needs at least one variant (or leave the key out)");
        return variants;
    }

    /// <summary>
    /// Appends to the caller's list: one layer for a plain tone, one per sounding note for a
    /// sequence.
    /// </summary>
    static void ReadLayer(JsonElement layer, string path, int layerIndex, List<SoundLayer> into)
    {
        Expect(layer, path, JsonValueKind.Object);
        // Decides the layer's kind before the keys are checked, so "freq" beside "notes" is
        // refused with the hint that explains why.
        bool sequence = layer.TryGetProperty("notes", out _);
        CheckKeys(layer, path, sequence ? SequenceLayerKeys : ToneLayerKeys,
            sequence ? " (a layer with \"notes\" takes its pitches and lengths from them)" : "");

        string waveName = RequiredString(layer, path, "wave");
        Waveform wave = waveName switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "noise" => Waveform.Noise,
            _ => throw new FormatError(path + ".wave", $"unknown waveform \"{waveName}\" (sine, square, triangle, saw, noise)"),
        };

        if (wave != Waveform.Square && layer.TryGetProperty("duty", out _))
            throw new FormatError(path + ".duty", "applies to square waves only");

        // The cutoffs use the exclusive lower bound: 0 is refused, since an exponential sweep
        // cannot start or end there. A missing key stays null.
        float? lowpass = OptionalNumber(layer, path, "lowpass", 0f, 22050f);
        float? lowpassEnd = OptionalNumber(layer, path, "lowpassEnd", 0f, 22050f);
        float? highpass = OptionalNumber(layer, path, "highpass", 0f, 22050f);
        float? highpassEnd = OptionalNumber(layer, path, "highpassEnd", 0f, 22050f);
        if (lowpassEnd is not null && lowpass is null)
            throw new FormatError(path + ".lowpassEnd", "needs \"lowpass\" to sweep from");
        if (highpassEnd is not null && highpass is null)
            throw new FormatError(path + ".highpassEnd", "needs \"highpass\" to sweep from");

        // Holds what both kinds of layer share; ReadSequence copies it for each note. The
        // fallbacks repeat the defaults of SoundLayer and override them, so a changed default must
        // be changed here too. Seed differs: it falls back to the layer's position plus one,
        // giving the first two noise layers seeds 1 and 2.
        var template = new SoundLayer
        {
            Wave = wave,
            Start = OptionalNumber(layer, path, "start", 0f, MaxLength, exclusiveMin: false) ?? 0f,
            VibratoRate = OptionalNumber(layer, path, "vibratoRate", 0f, 100f, exclusiveMin: false) ?? 0f,
            VibratoDepth = OptionalNumber(layer, path, "vibratoDepth", 0f, 24f, exclusiveMin: false) ?? 0f,
            Attack = OptionalNumber(layer, path, "attack", 0f, MaxLength, exclusiveMin: false) ?? 0.002f,
            Decay = OptionalNumber(layer, path, "decay", 0f, MaxLength, exclusiveMin: false) ?? 0f,
            Sustain = OptionalNumber(layer, path, "sustain", 0f, 1f, exclusiveMin: false) ?? 1f,
            Release = OptionalNumber(layer, path, "release", 0f, MaxLength, exclusiveMin: false) ?? 0.01f,
            Gain = OptionalNumber(layer, path, "gain", 0f, 100f, exclusiveMin: false) ?? 1f,
            Duty = OptionalNumber(layer, path, "duty", 0.01f, 0.99f, exclusiveMin: false) ?? 0.5f,
            Lowpass = lowpass,
            LowpassEnd = lowpassEnd,
            Highpass = highpass,
            HighpassEnd = highpassEnd,
            Bits = OptionalInt(layer, path, "bits", 1, 16),
            Hold = OptionalInt(layer, path, "hold", 1, 256) ?? 1,
            Seed = OptionalInt(layer, path, "seed", int.MinValue / 2, int.MaxValue / 2) ?? layerIndex + 1,
        };

        if (sequence)
        {
            ReadSequence(layer, path, template, into);
            return;
        }

        // Noise without a frequency ends up with 0, which draws a new value every sample. A
        // written 0 is refused, so leaving the key out is the way to get that.
        float? freq = OptionalFrequency(layer, path, "freq");
        if (freq is null && wave != Waveform.Noise)
            throw new FormatError(path + ".freq", "missing (only noise may leave it out)");
        float duration = OptionalNumber(layer, path, "duration", 0f, MaxLength)
            ?? throw new FormatError(path + ".duration", "missing");
        into.Add(template with
        {
            Duration = duration,
            Freq = freq ?? 0f,
            FreqEnd = OptionalFrequency(layer, path, "freqEnd"),
            SlideTime = OptionalNumber(layer, path, "slideTime", 0f, MaxLength),
        });
    }

    /// <summary>
    /// "C5 E5 G5 - . C5+E5" : one token per step; "-" holds the previous note one more step, "." rests,
    /// "+" stacks a chord, "|" is a bar line for the reader's eye. "bend" slides every note by that many semitones.
    /// </summary>
    static void ReadSequence(JsonElement layer, string path, SoundLayer template, List<SoundLayer> into)
    {
        string notes = RequiredString(layer, path, "notes");
        // Seconds per token.
        float step = OptionalNumber(layer, path, "step", 0f, 10f) ?? throw new FormatError(path + ".step", "missing");
        // A factor on the note's span, not a time: 0.5 leaves a gap after each note, and above 1 a
        // note runs into the next step.
        float noteLength = OptionalNumber(layer, path, "noteLength", 0f, 16f) ?? 1f;
        int repeat = OptionalInt(layer, path, "repeat", 1, 256) ?? 1;
        float? bend = OptionalNumber(layer, path, "bend", -48f, 48f, exclusiveMin: false);
        float? slideTime = OptionalNumber(layer, path, "slideTime", 0f, MaxLength);
        // A bend of 12 ends each note an octave higher, at twice its frequency. Without the key,
        // FreqEnd stays null and this ratio goes unused.
        float bendRatio = MathF.Pow(2f, (bend ?? 0f) / 12f);

        // Bar lines go before the steps are numbered, so they take no time and the step numbers in
        // messages do not count them.
        var tokens = notes.Split((char[])[' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Where(t => t != "|").ToArray();
        if (tokens.Length == 0)
            throw new FormatError(path + ".notes", "holds no steps");

        // One pass to find each note's span in steps, so a parse fault is reported before anything is added.
        var events = new List<(int Step, int Span, float[] Freqs)>();
        for (int i = 0; i < tokens.Length; i++)
        {
            string token = tokens[i];
            if (token == ".")
                continue;
            // The note's own scan below has already counted this hold; here it is only checked.
            // "C5 - . E5" gives events (0, span 2) and (3, span 1), while ". -" fails at step 2.
            if (token == "-")
            {
                if (i == 0 || tokens[i - 1] == ".")
                    throw new FormatError(path + ".notes", $"step {i + 1}: \"-\" has no note to hold");
                continue;
            }
            // Notes of a chord share one step and span. A stray plus, as in "C5+", leaves an empty
            // name, which is refused.
            var freqs = token.Split('+').Select(n => Notes.TryParse(n, out float f) ? f
                : throw new FormatError(path + ".notes", $"step {i + 1}: \"{n}\" is not a note (like C4, F#3, Bb5)")).ToArray();
            int span = 1;
            while (i + span < tokens.Length && tokens[i + span] == "-")
                span++;
            events.Add((i, span, freqs));
        }

        // Counts on through chords and repeats, so each noise note gets its own seed.
        int seed = template.Seed;
        for (int r = 0; r < repeat; r++)
        {
            foreach (var (index, span, freqs) in events)
            {
                // Rests count in tokens.Length, so a closing rest keeps its time before the next
                // round. With 4 tokens, a step of 0.25 s and a start of 0, the token at index 2 in
                // the second round begins at (4 + 2) * 0.25 = 1.5 s.
                float start = template.Start + (r * tokens.Length + index) * step;
                foreach (float f in freqs)
                    into.Add(template with
                    {
                        Start = start,
                        Duration = span * step * noteLength,
                        Freq = f,
                        FreqEnd = bend is null ? null : f * bendRatio,
                        SlideTime = slideTime,
                        Seed = seed++,
                    });
            }
        }
    }

    // ---- small typed readers; every fault carries its JSON path ----

    static void Expect(JsonElement element, string path, JsonValueKind kind)
    {
        // Must come before the typed getters: on a wrong kind they throw
        // InvalidOperationException, which Read does not catch, so the whole file would fail
        // instead of one sound.
        if (element.ValueKind != kind)
            throw new FormatError(path, $"expected {Describe(kind)}, found {Describe(element.ValueKind)}");
    }

    static void CheckKeys(JsonElement obj, string path, string[] allowed, string hint = "")
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            // TryGetProperty returns the last of two equal keys, so without this check the earlier
            // value would be lost silently. Names are compared case-sensitively.
            if (!seen.Add(property.Name))
                throw new FormatError($"{path}.{property.Name}", "given twice");
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw new FormatError($"{path}.{property.Name}", $"unknown key{hint}; expected one of: {string.Join(", ", allowed)}");
        }
    }

    static string RequiredString(JsonElement obj, string path, string key)
    {
        if (!obj.TryGetProperty(key, out var value))
            throw new FormatError($"{path}.{key}", "missing");
        Expect(value, $"{path}.{key}", JsonValueKind.String);
        return value.GetString()!;
    }

    /// <summary>Reads a number in (min, max] (or [min, max] when not exclusive); null when the key is absent.</summary>
    static float? OptionalNumber(JsonElement obj, string path, string key, float min, float max, bool exclusiveMin = true)
    {
        if (!obj.TryGetProperty(key, out var value))
            return null;
        string p = $"{path}.{key}";
        Expect(value, p, JsonValueKind.Number);
        // Compared as a double before narrowing, so a value too large for a float is refused by
        // its range and never becomes infinity.
        double v = value.GetDouble();
        bool low = exclusiveMin ? v <= min : v < min;
        if (low || v > max || !double.IsFinite(v))
            throw new FormatError(p, $"{v} is out of range ({(exclusiveMin ? "above" : "at least")} {min}, at most {max})");
        return (float)v;
    }

    static int? OptionalInt(JsonElement obj, string path, string key, int min, int max)
    {
        if (!obj.TryGetProperty(key, out var value))
            return null;
        string p = $"{path}.{key}";
        Expect(value, p, JsonValueKind.Number);
        // Fails for fractions such as 2.5 and for numbers beyond 32 bits, so both get this message
        // and not the range one.
        if (!value.TryGetInt32(out int v))
            throw new FormatError(p, $"expected a whole number, found {value.GetRawText()}");
        if (v < min || v > max)
            throw new FormatError(p, $"{v} is out of range ({min} to {max})");
        return v;
    }

    /// <summary>A frequency is Hz as a number or a note name as a string ("A4" is 440 Hz).</summary>
    static float? OptionalFrequency(JsonElement obj, string path, string key)
    {
        if (!obj.TryGetProperty(key, out var value))
            return null;
        string p = $"{path}.{key}";
        // Only strings are treated as notes; any other kind goes to OptionalNumber, which reports
        // a wrong one. Notes need no range check, because the highest name, B#9, is about 16744 Hz
        // and so below the limit of 20000.
        if (value.ValueKind == JsonValueKind.String)
        {
            string note = value.GetString()!;
            return Notes.TryParse(note, out float f) ? f
                : throw new FormatError(p, $"\"{note}\" is not a note (like C4, F#3, Bb5)");
        }
        return OptionalNumber(obj, path, key, 0f, 20000f);
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

/// <summary>Equal-tempered note names with A4 = 440 Hz: letter, optional # or b, octave (C4 is middle C).</summary>
internal static class Notes
{
    /// <summary>
    /// On failure the frequency is 0 and the result false; callers add the message and path.
    /// </summary>
    public static bool TryParse(string text, out float frequency)
    {
        frequency = 0f;
        if (text.Length < 2)
            return false;
        // The letter may be in either case, but the flat sign is a small b only: "bb4" reads as B
        // flat 4.
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
            return false;
        int pos = 1;
        // The semitone may leave 0..11 and is not wrapped: Cb4 gives -1 and lands on the same
        // pitch as B3, and B#4 on that of C5.
        if (text[pos] == '#') { semitone++; pos++; }
        else if (text[pos] == 'b') { semitone--; pos++; }
        // A name without an octave, such as "C#", leaves nothing to parse and fails here.
        if (!int.TryParse(text.AsSpan(pos), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return false;
        // Numbers semitones so that A4 is (4 + 1) * 12 + 9 = 69, which gives exactly 440 Hz; C4 is
        // 60, about 261.63 Hz.
        int midi = (octave + 1) * 12 + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}

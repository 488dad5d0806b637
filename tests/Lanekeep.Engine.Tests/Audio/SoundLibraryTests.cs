/*
 * Tests how sound definitions in JSON become a library: parsing, fault messages, variants, note
 * sequences, and lookup of rendered clips. Most tests feed a JSON string through FromJson and
 * inspect Names, Errors and the expanded definitions; the folder tests go through LoadDirectory on
 * a temp folder that is deleted after the test. Faults are collected in Errors rather than thrown,
 * so tests that expect success check that list first or look straight at the result.
 */
namespace Lanekeep.Engine.Tests.Audio;

public sealed class SoundLibraryTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lanekeep-sounds-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Two valid sounds, one pitched and one noise without a freq, which noise layers may leave
    /// out.
    /// </summary>
    const string Good = """
        { "sounds": [
          { "name": "blip", "layers": [ { "wave": "sine", "freq": 880, "duration": 0.05 } ] },
          { "name": "thud", "layers": [ { "wave": "noise", "duration": 0.1, "lowpass": 400 } ] }
        ] }
        """;

    /// <summary>
    /// The name "test.json" stands in for a file name and comes back as the prefix of error
    /// messages, which the fault tests rely on.
    /// </summary>
    static SoundLibrary FromJson(string json)
    {
        var library = new SoundLibrary();
        library.LoadJson("test.json", json);
        return library;
    }

    [Fact]
    public void Bad_file_reports_file_and_path_while_other_files_and_its_good_sounds_load()
    {
        // The letter prefixes fix the load order, so the assertions can name the position of a
        // sound or error. The good file comes first and another good one last, to show that a
        // fault stops neither what was loaded before nor what follows.
        File.WriteAllText(Path.Combine(_dir, "a_good.json"), Good);
        File.WriteAllText(Path.Combine(_dir, "b_bad.json"), """
            { "sounds": [
              { "name": "fine", "layers": [ { "wave": "triangle", "freq": "C5", "duration": 0.1 } ] },
              { "name": "broken", "layers": [ { "wave": "sine", "freq": 440, "duration": 0.1 },
                                              { "wave": "sinus", "freq": 440, "duration": 0.1 } ] }
            ] }
            """);
        // Cut off in the middle of an object, so this is a syntax fault: it is reported by line,
        // as there is no finished document to give a JSON path into.
        File.WriteAllText(Path.Combine(_dir, "c_syntax.json"), "{ \"sounds\": [ { \"name\": \"x\" ");
        File.WriteAllText(Path.Combine(_dir, "d_after.json"),
            """{ "sounds": [ { "name": "late", "layers": [ { "wave": "saw", "freq": 110, "duration": 0.2 } ] } ] }""");

        var library = SoundLibrary.LoadDirectory(_dir);

        // Names keep load order, first by file and then by place in the file. "broken" is missing
        // although its first layer is valid: one bad layer drops the whole sound.
        Assert.Equal(["blip", "thud", "fine", "late"], library.Names);
        Assert.NotNull(library.Get("fine"));
        Assert.Null(library.Get("broken"));
        Assert.Equal(2, library.Errors.Count);
        // Indexes in the path count from zero, so sounds[1].layers[1] is the second layer of the
        // second sound.
        Assert.Contains("b_bad.json: $.sounds[1].layers[1].wave:", library.Errors[0]);
        Assert.Contains("sinus", library.Errors[0]);
        Assert.StartsWith("c_syntax.json: line 1", library.Errors[1]);
    }

    /// <summary>
    /// Each row holds one fault and the path and text it must produce. Limits can span fields:
    /// start 59 plus duration 2 gives 61 s, which is too long though both values pass alone. Steps
    /// inside "notes" count from one, unlike JSON indexes: in "C4 . - D4" the hold is step 3, and
    /// it fails because the rest before it leaves no note to hold.
    /// </summary>
    [Theory]
    [InlineData("""{ "sound": [] }""", "$.sound: unknown key")]
    [InlineData("""{ "sounds": {} }""", "$.sounds: expected a list")]
    [InlineData("""{ "sounds": [ { "layers": [ { "wave": "sine", "freq": 1, "duration": 1 } ] } ] }""", "$.sounds[0].name: missing")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [] } ] }""", "$.sounds[0].layers: needs at least one")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "duration": 0.1 } ] } ] }""", "$.sounds[0].layers[0].freq: missing")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": 440 } ] } ] }""", "$.sounds[0].layers[0].duration: missing")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": 440, "duration": 0 } ] } ] }""", "$.sounds[0].layers[0].duration: 0 is out of range")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": 440, "duration": 0.1, "sustain": 2 } ] } ] }""", "$.sounds[0].layers[0].sustain: 2 is out of range")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": 440, "duration": 0.1, "atack": 0.1 } ] } ] }""", "$.sounds[0].layers[0].atack: unknown key")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": 440, "freq": 220, "duration": 0.1 } ] } ] }""", "$.sounds[0].layers[0].freq: given twice")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": "H4", "duration": 0.1 } ] } ] }""", "$.sounds[0].layers[0].freq: \"H4\" is not a note")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": "440", "duration": 0.1, "duty": 0.3 } ] } ] }""", "$.sounds[0].layers[0].duty: applies to square")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "noise", "duration": 0.1, "lowpassEnd": 300 } ] } ] }""", "$.sounds[0].layers[0].lowpassEnd: needs \"lowpass\"")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "noise", "duration": 0.1, "bits": 2.5 } ] } ] }""", "$.sounds[0].layers[0].bits: expected a whole number")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "freq": 440, "start": 59, "duration": 2 } ] } ] }""", "$.sounds[0].layers: sound would last 61")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "notes": "C4 - D4", "step": 0.1, "duration": 1 } ] } ] }""", "$.sounds[0].layers[0].duration: unknown key (a layer with \"notes\"")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "notes": "C4 . - D4", "step": 0.1 } ] } ] }""", "$.sounds[0].layers[0].notes: step 3: \"-\" has no note")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "wave": "sine", "notes": "C4 X9", "step": 0.1 } ] } ] }""", "$.sounds[0].layers[0].notes: step 2: \"X9\" is not a note")]
    [InlineData("""{ "sounds": [ { "name": "a", "variants": [ { "pitch": 2 } ], "layers": [ { "wave": "sine", "freq": 440, "duration": 0.1 } ] } ] }""", "$.sounds[0].variants[0].pitch: unknown key")]
    [InlineData("""{ "sounds": [ { "name": "a", "variants": [], "layers": [ { "wave": "sine", "freq": 440, "duration": 0.1 } ] } ] }""", "$.sounds[0].variants: needs at least one")]
    public void Faults_name_their_json_path(string json, string expected)
    {
        var library = FromJson(json);

        // Exactly one error is wanted, so a fault must not set off follow-up messages about the
        // same sound.
        string error = Assert.Single(library.Errors);
        Assert.StartsWith("test.json: ", error);
        Assert.Contains(expected, error);
        Assert.Empty(library.Names);
    }

    [Fact]
    public void Lookup_of_unknown_name_is_null_and_duplicates_keep_the_first()
    {
        var library = FromJson(Good);
        // The second "blip" is a saw, so the waveform found below tells which of the two
        // definitions was kept.
        library.LoadJson("other.json", """{ "sounds": [ { "name": "blip", "layers": [ { "wave": "saw", "freq": 50, "duration": 1 } ] } ] }""");

        Assert.Null(library.Get("nope"));
        Assert.Null(library.GetDefinition("nope"));
        Assert.Empty(library.GetVariants("nope"));
        Assert.Equal(Waveform.Sine, library.GetDefinition("blip")!.Layers[0].Wave);
        Assert.Contains("other.json: sound \"blip\" is already defined in test.json", Assert.Single(library.Errors));
        // The same clip object must come back, so a sound is rendered once and then reused.
        Assert.Same(library.Get("blip"), library.Get("blip"));
    }

    [Fact]
    public void Variants_become_a_numbered_family_with_their_own_pitch_time_filter_and_seed()
    {
        // The middle variant changes everything at once; the empty ones on either side show the
        // layer unchanged and the seed that is given when none is written.
        var library = FromJson("""
            { "sounds": [ { "name": "hit",
              "variants": [ {}, { "transpose": 12, "stretch": 2, "brightness": 0.5, "seed": 10 }, {} ],
              "layers": [ { "wave": "noise", "freq": 1000, "freqEnd": 500, "start": 0.1, "duration": 0.2, "attack": 0.01,
                            "lowpass": 2000, "seed": 3 } ] } ] }
            """);

        Assert.Empty(library.Errors);
        Assert.Equal(["hit_1", "hit_2", "hit_3"], library.Names);
        // Once a sound has variants its bare name is only a family name: GetVariants accepts it,
        // Get does not.
        Assert.Null(library.Get("hit"));
        Assert.Equal(["hit_1", "hit_2", "hit_3"], library.GetVariants("hit").Select(c => c.Name));

        var plain = library.GetDefinition("hit_1")!.Layers[0];
        var varied = library.GetDefinition("hit_2")!.Layers[0];
        // Transposing by 12 semitones doubles the frequency, at both ends of the slide: 1000 to
        // 500 Hz becomes 2000 to 1000 Hz.
        Assert.Equal((2000f, 1000f), (varied.Freq, varied.FreqEnd!.Value));
        // Stretch 2 doubles the times, start and attack included: 0.1, 0.2 and 0.01 s become 0.2,
        // 0.4 and 0.02 s.
        Assert.Equal((0.2f, 0.4f, 0.02f), (varied.Start, varied.Duration, varied.Attack));
        // Brightness scales the filter cutoff: 2000 Hz times 0.5.
        Assert.Equal(1000f, varied.Lowpass);
        // The clip runs from zero to the end of the layer, so the start delay counts: 0.2 + 0.4 =
        // 0.6 s.
        Assert.Equal(0.6f, library.Get("hit_2")!.Length, 0.001f);
        // A variant without a seed still gets different noise from the first one.
        Assert.NotEqual(plain.Seed, library.GetDefinition("hit_3")!.Layers[0].Seed);
        Assert.NotEqual(library.Get("hit_1")!.Samples, library.Get("hit_3")!.Samples);
    }

    [Fact]
    public void Single_sound_is_its_own_variant_list()
    {
        var library = FromJson(Good);

        Assert.Equal(["blip"], library.GetVariants("blip").Select(c => c.Name));
    }

    [Fact]
    public void Note_sequence_expands_to_timed_layers_with_holds_rests_chords_and_repeats()
    {
        // "-" holds the note before it, "." rests, "+" joins notes into a chord, and "|" takes no
        // time. That makes five steps of 0.5 s, so one pass lasts 2.5 s and the repeat begins at 1
        // + 2.5 = 3.5 s.
        var library = FromJson("""
            { "sounds": [ { "name": "tune", "layers": [
              { "wave": "triangle", "start": 1, "step": 0.5, "noteLength": 0.8, "repeat": 2, "bend": 12, "gain": 0.3,
                "notes": "A4 - . | C4+E4 G4" } ] } ] }
            """);

        Assert.Empty(library.Errors);
        var layers = library.GetDefinition("tune")!.Layers;
        // noteLength scales the held time: A4 spans two steps, 2 x 0.5 x 0.8 = 0.8 s, while a
        // single step gives 0.4 s. The chord is the fourth step, at 1 + 3 x 0.5 = 2.5 s, and
        // yields two layers with the same start.
        var expected = new (float Start, float Duration, float Freq)[]
        {
            (1.0f, 0.8f, 440f), (2.5f, 0.4f, 261.63f), (2.5f, 0.4f, 329.63f), (3.0f, 0.4f, 392f),
            (3.5f, 0.8f, 440f), (5.0f, 0.4f, 261.63f), (5.0f, 0.4f, 329.63f), (5.5f, 0.4f, 392f),
        };
        Assert.Equal(expected.Length, layers.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Start, layers[i].Start, 0.0001f);
            Assert.Equal(expected[i].Duration, layers[i].Duration, 0.0001f);
            Assert.Equal(expected[i].Freq, layers[i].Freq, 0.01f);
            // A bend of 12 semitones ends one octave up, at twice the starting frequency.
            Assert.Equal(expected[i].Freq * 2, layers[i].FreqEnd!.Value, 0.02f);
            Assert.Equal(0.3f, layers[i].Gain);
        }
        // The expanded notes come from one written layer, yet each must get its own seed.
        Assert.Equal(layers.Count, layers.Select(l => l.Seed).Distinct().Count());
    }

    /// <summary>
    /// Sharps and flats of the same key must agree, as F#3 and Gb3 do, and in C-1 the minus sign
    /// belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Gb3", 184.997f)]
    [InlineData("Bb5", 932.328f)]
    [InlineData("C-1", 8.176f)]
    public void Note_names_are_equal_tempered_from_A4(string note, float hz)
    {
        var library = FromJson($$"""{ "sounds": [ { "name": "n", "layers": [ { "wave": "sine", "freq": "{{note}}", "duration": 0.1 } ] } ] }""");

        Assert.Empty(library.Errors);
        // The tolerance is relative, one part in ten thousand, so low notes are checked as
        // strictly as high ones: 0.044 Hz at A4 but under 0.001 Hz at C-1.
        Assert.Equal(hz, library.GetDefinition("n")!.Layers[0].Freq, hz * 1e-4f);
    }

    [Fact]
    public void Same_file_loaded_twice_renders_the_same_samples()
    {
        const string json = """
            { "sounds": [ { "name": "n", "layers": [ { "wave": "noise", "duration": 0.2, "hold": 2, "bits": 4 },
                                                   { "wave": "square", "freq": 200, "freqEnd": 90, "duration": 0.2 } ] } ] }
            """;

        // Two separate libraries are used, because a second Get on one library would only return
        // the clip it already holds.
        Assert.Equal(FromJson(json).Get("n")!.Samples, FromJson(json).Get("n")!.Samples);
    }

    [Fact]
    public void Render_all_gives_the_same_clips_as_lazy_lookup()
    {
        var eager = FromJson(Good);
        // Only this library renders up front; the other renders as Get asks for each name.
        eager.RenderAll();
        var lazy = FromJson(Good);

        foreach (string name in eager.Names)
            Assert.Equal(lazy.Get(name)!.Samples, eager.Get(name)!.Samples);
    }

    [Fact]
    public void Missing_folder_is_an_error_not_an_exception()
    {
        var library = SoundLibrary.LoadDirectory(Path.Combine(_dir, "absent"));

        Assert.Contains("sound folder not found", Assert.Single(library.Errors));
        Assert.Empty(library.Names);
    }
}

/*
 * Loads the real content/sounds folder from the repository and checks the rendered clips for
 * length, level, clean edges and loop seams. The library is loaded and rendered once, on first
 * use, and shared by the tests, which only read from it. Names starting with "music_" are held to
 * loop rules, the others to effect rules.
 */
namespace Lanekeep.Engine.Tests.Audio;

/// <summary>Checks the sound files the game ships, as the game loads them.</summary>
public class ShippedSoundsTests
{
    /// <summary>
    /// Static because xUnit builds a new instance per test; rendering the whole folder again for
    /// each would be slow.
    /// </summary>
    static readonly Lazy<SoundLibrary> Library = new(() =>
    {
        var library = SoundLibrary.LoadDirectory(Path.Combine(RepositoryRoot(), "content", "sounds"));
        library.RenderAll();
        return library;
    });

    static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file, so the depth of
        // the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanekeep.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no Lanekeep.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_file_loads_without_errors()
    {
        Assert.Empty(Library.Value.Errors);
        Assert.NotEmpty(Library.Value.Names);
    }

    [Fact]
    public void Effects_are_short_peak_at_minus_3_dBFS_and_do_not_click()
    {
        foreach (string name in Library.Value.Names.Where(n => !n.StartsWith("music_")))
        {
            var clip = Library.Value.Get(name)!;
            Assert.True(clip.Length is >= 0.03f and <= 3f, $"{name} lasts {clip.Length} s");
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(Synth.PeakLevel, clip.Samples.Max(MathF.Abs), 1e-4f);
            // A first or last sample far from zero would be heard as a click, since silence lies
            // on either side.
            Assert.True(Math.Abs(clip.Samples[0]) < 0.01f && Math.Abs(clip.Samples[^1]) < 0.01f,
                $"{name} starts or ends on a step ({clip.Samples[0]}, {clip.Samples[^1]})");
        }
    }

    [Theory]
    [InlineData("music_battle")]
    [InlineData("music_menu")]
    public void Music_loops_seamlessly_for_15_to_30_seconds(string name)
    {
        var definition = Library.Value.GetDefinition(name);
        var clip = Library.Value.Get(name);

        Assert.NotNull(definition);
        Assert.True(definition.Loops);
        Assert.InRange(clip!.Length, 15f, 30f);
        // The clip must be exactly one loop long: a sample more or less would shift the beat at
        // each repeat.
        Assert.Equal(Synth.ToSamples(definition.LoopLength!.Value), clip.Samples.Length);
        // Across the seam the wave moves no more than it does between neighbouring samples elsewhere.
        float largestStep = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
            largestStep = Math.Max(largestStep, Math.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(Math.Abs(clip.Samples[0] - clip.Samples[^1]) <= largestStep);
    }

    [Theory]
    [InlineData("bite", 3)]
    [InlineData("pea_shot", 3)]
    [InlineData("pea_hit", 3)]
    [InlineData("fall", 3)]
    [InlineData("limb_off", 3)]
    [InlineData("armor_bucket_hit", 3)]
    [InlineData("armor_cone_hit", 3)]
    [InlineData("sunshine_pickup", 3)]
    [InlineData("explosion", 2)]
    [InlineData("victory", 1)]
    [InlineData("defeat", 1)]
    [InlineData("huge_wave", 1)]
    public void Core_families_are_present(string family, int count)
    {
        // The count is exact, so adding or removing a variant of a listed family means changing
        // its row here.
        Assert.Equal(count, Library.Value.GetVariants(family).Count);
    }
}

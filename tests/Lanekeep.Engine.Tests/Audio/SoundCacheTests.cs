/*
 * Checks that the sound cache stores rendered samples on disk, reads them back, and falls back to
 * synthesis when an entry is damaged or the folder is unusable. The tests work on a private folder
 * path under the temp directory and compare the cache's answer with a direct render. Encoding and
 * decoding are also tested alone, in memory.
 */
namespace Lanekeep.Engine.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not created here, so the cache has to make it on its first write.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanekeep-soundcache-" + Guid.NewGuid().ToString("N"));
    private static readonly SoundDefinition Beep = new("beep", [new SoundLayer { Wave = Waveform.Square, Freq = 330, Duration = 0.05f }]);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string[] Files() => Directory.Exists(_dir) ? Directory.GetFiles(_dir) : [];

    [Fact]
    public void A_rendered_sound_is_kept_and_read_back_the_same_and_another_definition_gets_its_own_file()
    {
        var rendered = Synth.RenderSamples(Beep);
        Assert.Equal(rendered, SoundCache.Samples(Beep, _dir));
        var file = Assert.Single(Files());
        // Read back from the file, not synthesized again: a changed file shows through.
        var bytes = File.ReadAllBytes(file);
        bytes[12] ^= 0x01;
        File.WriteAllBytes(file, bytes);
        Assert.NotEqual(rendered, SoundCache.Samples(Beep, _dir));

        // Same name, one hertz apart: the entry must depend on the layer's content, not on the
        // sound's name.
        var other = Beep with { Layers = [Beep.Layers[0] with { Freq = 331 }] };
        SoundCache.Samples(other, _dir);
        Assert.Equal(2, Files().Length);
    }

    [Theory]
    [InlineData(0)]       // empty
    [InlineData(7)]       // shorter than the header
    [InlineData(-4)]      // one sample short
    [InlineData(-1)]      // torn write
    public void A_damaged_entry_is_synthesized_again_and_replaced(int keep)
    {
        var rendered = SoundCache.Samples(Beep, _dir);
        var file = Files()[0];
        var bytes = File.ReadAllBytes(file);
        // A positive keep is the number of leading bytes left; a negative one cuts from the end,
        // so -4 drops one four-byte sample.
        File.WriteAllBytes(file, bytes[..(keep > 0 ? keep : bytes.Length + keep)]);
        Assert.Equal(rendered, SoundCache.Samples(Beep, _dir));
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_sound()
    {
        // A file where the folder should be: every write fails.
        File.WriteAllText(_dir, "not a folder");
        try { Assert.Equal(Synth.RenderSamples(Beep), SoundCache.Samples(Beep, _dir)); }
        finally { File.Delete(_dir); }
    }

    [Fact]
    public void Decoding_refuses_foreign_and_non_finite_data()
    {
        var good = SoundCache.Encode([0.5f, -0.25f]);
        Assert.Equal(new[] { 0.5f, -0.25f }, SoundCache.Decode(good));
        var foreign = (byte[])good.Clone();
        foreign[0] ^= 0xFF;
        Assert.Null(SoundCache.Decode(foreign));
        // Encode writes the NaN without complaint; the refusal comes from Decode.
        Assert.Null(SoundCache.Decode(SoundCache.Encode([float.NaN])));
    }
}

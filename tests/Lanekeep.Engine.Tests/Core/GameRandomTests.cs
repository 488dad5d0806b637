/*
 * Pins the random source to known raw output and checks the draws built on it: repeatable streams,
 * integer ranges without their upper end, float ranges with both ends, chances and picks. The
 * generators are given fixed seeds or states, so a failure repeats on the next run. GameRandom
 * keeps its state statically, so its test seeds it before each series of draws.
 */
namespace Lanekeep.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Generator_matches_known_output()
    {
        // splitmix64 from seed 1234567 and xoshiro256** from state {1, 2, 3, 4}.
        ulong x = 1234567;
        // Each call advances x through the ref, so three calls give three successive outputs of
        // one stream.
        var mixed = Enumerable.Range(0, 3).Select(_ => RandomSource.SplitMix64(ref x)).ToArray();
        Assert.Equal(new ulong[] { 6457827717110365317, 3203168211198807973, 9817491932198370423 }, mixed);

        // The first output comes from the second state word: 2 * 5 = 10, rotated left by 7 bits is
        // 1280, times 9 is 11520. The step after it turns that word into 0, hence the 0 that
        // follows.
        var raw = new RandomSource(1, 2, 3, 4);
        Assert.Equal(new ulong[] { 11520, 0, 1509978240 }, new[] { raw.NextUInt64(), raw.NextUInt64(), raw.NextUInt64() });
    }

    [Fact]
    public void Same_seed_replays_the_same_stream_and_other_seeds_differ()
    {
        // Takes float, integer and chance draws in turn from one source, so a difference in any of
        // them shows up in the list.
        static List<double> Draws(RandomSource r) =>
            Enumerable.Range(0, 200).Select(i => (i % 3) switch
            {
                0 => r.Range(-10f, 7.5f),
                1 => (double)r.Range(0, 100),
                _ => r.Chance(0.3f) ? 1.0 : 0.0,
            }).ToList();

        Assert.Equal(Draws(new RandomSource(42)), Draws(new RandomSource(42)));
        Assert.NotEqual(Draws(new RandomSource(42)), Draws(new RandomSource(43)));

        GameRandom.Seed(7);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToList();
        // Still 7 after 50 draws, as this is the seed that was set and not the moving state.
        Assert.Equal(7ul, GameRandom.CurrentSeed);
        GameRandom.Seed(7);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToList();
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(1, 16)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Int_range_excludes_max(int min, int max)
    {
        var r = new RandomSource(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Computed as long because int.MaxValue - int.MinValue is 4294967295, which does not fit
        // in an int.
        long span = (long)max - min;
        if (span <= 16) Assert.Equal(span, seen.Count); // every allowed value shows up
    }

    /// <summary>
    /// A max equal to or below min is no error: Range(5, 4) gives 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(0, int.MinValue)]
    public void Int_range_with_empty_span_returns_min(int min, int max)
    {
        var r = new RandomSource(1);
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal(min, r.Range(min, max)));
    }

    /// <summary>
    /// Includes hard cases for rounding and overflow: from 16777216 upwards floats are 2 apart, the
    /// ends may come in reverse, and the width of the last range, 6.8e38, is more than a float can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-10f, 7.5f)]
    [InlineData(-1e-8f, 1e-8f)]
    [InlineData(1e6f, 1e6f + 1f)]
    [InlineData(16777216f, 16777220f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(3f, -2f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void Float_range_stays_within_both_ends_and_reaches_them(float min, float max)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        var r = new RandomSource(5);
        for (int i = 0; i < 20_000; i++)
            Assert.InRange(r.Range(min, max), lo, hi);

        // The extreme raw draws land exactly on the ends: both are part of the range.
        Assert.Equal(min, RandomSource.RangeFromBits(0, min, max));
        // The mapping follows the arguments and not their size: for (3, -2) all bits clear gives 3
        // and all bits set gives -2.
        Assert.Equal(max, RandomSource.RangeFromBits(ulong.MaxValue, min, max));
    }

    [Fact]
    public void Draws_are_roughly_uniform()
    {
        const int buckets = 10, draws = 200_000;
        var r = new RandomSource(2024);
        var ints = new int[buckets];
        var floats = new int[buckets];
        int hits = 0;
        for (int i = 0; i < draws; i++)
        {
            ints[r.Range(0, buckets)]++;
            // Should Value be 1, the product would be 10, one past the last bucket, so it is
            // counted in bucket 9.
            floats[Math.Min(buckets - 1, (int)(r.Value * buckets))]++;
            if (r.Chance(0.25f)) hits++;
        }
        // 20,000 per bucket, so 5 percent allows 1,000 either way. The usual spread is about 134,
        // which leaves wide room for chance.
        double expected = draws / (double)buckets;
        Assert.All(ints, n => Assert.InRange(n, expected * 0.95, expected * 1.05));
        Assert.All(floats, n => Assert.InRange(n, expected * 0.95, expected * 1.05));
        Assert.InRange(hits / (double)draws, 0.24, 0.26);
    }

    [Fact]
    public void Chance_and_pick_edges()
    {
        var r = new RandomSource(3);
        Assert.All(Enumerable.Range(0, 1000), _ =>
        {
            Assert.False(r.Chance(0f));
            // NaN counts as no chance at all.
            Assert.False(r.Chance(float.NaN));
            Assert.True(r.Chance(1f));
        });

        Assert.Null(r.Pick<string>(null));
        Assert.Null(r.Pick(Array.Empty<string>()));
        // An empty list gives the default of the element type, which is 0 for int, so the result
        // alone cannot be told from a picked 0.
        Assert.Equal(0, r.Pick(new List<int>()));
        var items = new[] { "a", "b", "c" };
        // With 300 picks from three items, missing one by luck is practically impossible, so the
        // set shows that each item can be reached.
        var picked = Enumerable.Range(0, 300).Select(_ => r.Pick(items)!).ToHashSet();
        Assert.Equal(items.ToHashSet(), picked);
    }
}

using System.Diagnostics;
using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// Seeded pseudo-random stream (xoshiro256**, state filled by splitmix64). Our own generator rather
/// than <see cref="Random"/>, so a seed replays the same battle on every runtime and platform.
/// <para>Range rules: a <b>float</b> range includes both ends; an <b>int</b> range excludes its upper end.</para>
/// </summary>
public sealed class RandomSource
{
    private ulong _s0, _s1, _s2, _s3;

    /// <summary>The seed this stream started from (log it to replay a run with <c>--seed</c>).</summary>
    public ulong Seed { get; }

    public RandomSource(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        _s0 = SplitMix64(ref x);
        _s1 = SplitMix64(ref x);
        _s2 = SplitMix64(ref x);
        _s3 = SplitMix64(ref x);
    }

    /// <summary>Raw state, for checking the generator against known output.</summary>
    internal RandomSource(ulong s0, ulong s1, ulong s2, ulong s3)
    {
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
    }

    /// <summary>A stream seeded from the clock and process, different on every start.</summary>
    public static RandomSource FromTime() => new(TimeSeed());

    internal static ulong TimeSeed() =>
        (ulong)DateTime.UtcNow.Ticks ^ (ulong)Stopwatch.GetTimestamp() ^ ((ulong)(uint)Environment.ProcessId << 32);

    internal static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextUInt64()
    {
        ulong result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    public uint NextUInt32() => (uint)(NextUInt64() >> 32);

    /// <summary>Uniform in [0, 1): the upper end is never returned.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>
    /// Uniform float in [<paramref name="min"/>, <paramref name="max"/>], <b>both ends included</b>.
    /// If min &gt; max the result lies in [max, min]; if they are equal it is min. Bounds must be finite.
    /// </summary>
    public float Range(float min, float max) => RangeFromBits(NextUInt64(), min, max);

    /// <summary>
    /// Uniform int in [<paramref name="min"/>, <paramref name="max"/>): <b>max is excluded</b>.
    /// Returns min when max &lt;= min. Unbiased for every span, including the full int range.
    /// </summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        // Lemire's multiply-and-reject: no modulo bias, rarely more than one draw.
        ulong m = (ulong)NextUInt32() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt32() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>True with probability <paramref name="p"/>: never for p &lt;= 0 (or NaN), always for p &gt;= 1.
    /// Always consumes one draw, so the stream does not depend on p.</summary>
    public bool Chance(float p) => NextDouble() < p;

    /// <summary>A uniformly chosen element; default for a null or empty list (no draw is used then).</summary>
    public T? Pick<T>(IReadOnlyList<T>? items)
    {
        if (items is null || items.Count == 0) return default;
        return items[Range(0, items.Count)];
    }

    /// <summary>
    /// Maps 64 random bits onto [min, max] with both ends reachable: all-zero bits give min and all-one
    /// bits give max exactly. Worked in double so the end points survive rounding; clamped for the rest.
    /// </summary>
    internal static float RangeFromBits(ulong bits, float min, float max)
    {
        double t = (bits >> 11) / (double)((1UL << 53) - 1);
        float r = (float)(min + ((double)max - min) * t);
        float lo = min < max ? min : max;
        float hi = min < max ? max : min;
        if (r < lo) return lo;
        if (r > hi) return hi;
        return r;
    }
}

/// <summary>
/// The game's shared random stream. Seeded from the clock at start-up; <see cref="Seed"/> makes a run
/// repeatable (the host passes <c>--seed</c>). Same range rules as <see cref="RandomSource"/>:
/// float ranges include both ends, int ranges exclude the upper end.
/// </summary>
public static class GameRandom
{
    private static RandomSource _source = RandomSource.FromTime();

    /// <summary>The stream behind the static methods; replaceable (tests install their own).</summary>
    public static RandomSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The seed of the current stream.</summary>
    public static ulong CurrentSeed => _source.Seed;

    /// <summary>Restarts the shared stream from <paramref name="seed"/>.</summary>
    public static void Seed(ulong seed) => _source = new RandomSource(seed);

    /// <summary>Restarts the shared stream from the clock.</summary>
    public static void SeedFromTime() => _source = RandomSource.FromTime();

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => _source.Value;

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => _source.Range(min, max);

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int min, int max) => _source.Range(min, max);

    /// <inheritdoc cref="RandomSource.Chance(float)"/>
    public static bool Chance(float p) => _source.Chance(p);

    /// <inheritdoc cref="RandomSource.Pick{T}(IReadOnlyList{T})"/>
    public static T? Pick<T>(IReadOnlyList<T>? items) => _source.Pick(items);
}

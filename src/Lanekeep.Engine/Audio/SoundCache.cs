using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lanekeep.Engine;

/// <summary>
/// Rendered sounds kept on disk, one file per sound named by a hash of its definition and of the synthesizer
/// build, so a start-up reads samples instead of synthesizing them. Every failure (missing, short, unreadable
/// or unwritable file) falls back to synthesizing; the game never depends on the cache.
/// </summary>
public static class SoundCache
{
    private const uint Magic = 0x4B53_4E44; // "DNSK"

    /// <summary>Folder of the cache; null (tests, tools) keeps everything in memory.</summary>
    public static string? Directory { get; set; }

    /// <summary>Folders a write already failed in: one note, then no more tries this run.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> Unwritable = new(StringComparer.Ordinal);

    /// <summary>The samples of <paramref name="definition"/>: from the cache, or synthesized (and stored).</summary>
    /// <remarks>Storing happens on a worker, so a first start does not wait for the disk.</remarks>
    public static float[] Samples(SoundDefinition definition) => Samples(definition, Directory, background: true);

    internal static float[] Samples(SoundDefinition definition, string? dir, bool background = false)
    {
        if (dir == null) return Synth.RenderSamples(definition);
        string path = Path.Combine(dir, Key(definition) + ".pcm");
        if (TryRead(path) is { } cached) return cached;
        var samples = Synth.RenderSamples(definition);
        if (!Unwritable.ContainsKey(dir))
        {
            if (background) Task.Run(() => Store(dir, path, samples));
            else Store(dir, path, samples);
        }
        return samples;
    }

    private static void Store(string dir, string path, float[] samples)
    {
        if (!CacheFiles.TryWriteFile(path, Encode(samples), out string? problem) && Unwritable.TryAdd(dir, true))
            Log.Debug($"sounds: cannot keep rendered sounds in {dir} ({problem}); synthesizing them each start");
    }

    /// <summary>What the samples depend on: the definition and the synthesizer build that renders it.</summary>
    internal static string Key(SoundDefinition definition)
    {
        var text = JsonSerializer.Serialize(definition);
        var build = typeof(Synth).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{build}|{Synth.SampleRate}|{text}"));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    internal static byte[] Encode(float[] samples)
    {
        var bytes = new byte[12 + samples.Length * 4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), samples.Length);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(bytes.AsSpan(12));
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("the sound cache is little-endian");
        return bytes;
    }

    internal static float[]? Decode(ReadOnlySpan<byte> bytes)
    {
        if (!BitConverter.IsLittleEndian || bytes.Length < 12) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]) != Synth.SampleRate) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (count < 0 || bytes.Length != 12 + (long)count * 4) return null;
        var samples = new float[count];
        bytes[12..].CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        foreach (var s in samples)
            if (!float.IsFinite(s)) return null;
        return samples;
    }

    private static float[]? TryRead(string path)
    {
        try { return File.Exists(path) ? Decode(File.ReadAllBytes(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}

/*
 * Turns a clip's float samples into a 44-byte header and little-endian 16-bit data, written to the
 * stream in that order.
 */
using System.Buffers.Binary;

namespace Lanekeep.Engine;

/// <summary>Writes clips as 16-bit mono PCM WAV, so sounds can be auditioned in any player without the game.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, Stream stream)
    {
        int dataBytes = clip.Samples.Length * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // Counts what follows this field: 44 - 8 = 36 header bytes plus the data, so 100 samples
        // give 236.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second: at 44100 Hz, 88200.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Beyond ±1 the scaled value would overflow a short; now -1 gives -32767 and 1 gives
            // 32767.
            float s = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Round(s * short.MaxValue));
        }
        // The stream stays open; closing it is left to the caller.
        stream.Write(data);
    }
}

using System.Buffers.Binary;
using System.Diagnostics;

namespace Lanekeep.Desktop.Text;

/// <summary>Finds a font that covers Simplified Chinese, and turns it into bytes the font loader takes.</summary>
internal static class FontLocator
{
    public const string PreferredFamily = "WenQuanYi Micro Hei";
    public const string DebianPackage = "fonts-wqy-microhei";

    public sealed record Found(string Path, int FaceIndex);

    /// <summary>
    /// Asks fontconfig for the preferred family, then for any font for zh-cn. fc-match always answers
    /// with something, so the answer only counts if its language list has zh-cn.
    /// </summary>
    public static Found? FindChineseFont()
    {
        foreach (string pattern in new[] { PreferredFamily + ":lang=zh-cn", ":lang=zh-cn" })
        {
            string? line = RunFcMatch(pattern);
            if (line is null) continue;
            var parts = line.Split('\t');
            if (parts.Length < 3 || !File.Exists(parts[0])) continue;
            var langs = parts[2].Split('|');
            if (!langs.Contains("zh-cn")) continue;
            return new Found(parts[0], int.TryParse(parts[1], out int i) ? i : 0);
        }
        return null;
    }

    private static string? RunFcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}\t%{index}\t%{lang}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }

    /// <summary>
    /// The bytes of one font face. A collection (.ttc) is cut down to the chosen face, because the
    /// font loader only reads single fonts.
    /// </summary>
    public static byte[] ReadFace(string path, int faceIndex = 0)
    {
        byte[] data = File.ReadAllBytes(path);
        return IsCollection(data) ? ExtractFace(data, faceIndex) : data;
    }

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>Builds a standalone font file from face <paramref name="index"/> of a font collection.</summary>
    public static byte[] ExtractFace(byte[] ttc, int index)
    {
        var span = ttc.AsSpan();
        uint count = BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
        if (index < 0 || index >= count) index = 0;
        int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + 4 * index)..]));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(face + 4)..]);
        int headerSize = 12 + 16 * tables;

        var records = new (int Offset, int Length)[tables];
        long total = headerSize;
        for (int t = 0; t < tables; t++)
        {
            var rec = span[(face + 12 + 16 * t)..];
            records[t] = (checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..])), checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..])));
            if (records[t].Offset < 0 || (long)records[t].Offset + records[t].Length > ttc.Length)
                throw new InvalidDataException("font collection has a table outside the file");
            total += (records[t].Length + 3) & ~3;
        }

        var output = new byte[total];
        span.Slice(face, headerSize).CopyTo(output);
        int at = headerSize;
        for (int t = 0; t < tables; t++)
        {
            span.Slice(records[t].Offset, records[t].Length).CopyTo(output.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * t + 8), (uint)at);
            at += (records[t].Length + 3) & ~3;
        }
        return output;
    }
}

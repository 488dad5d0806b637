using System.Runtime.CompilerServices;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// A page and its halved copies down to one pixel, one after the other as the GPU takes them. Made on the
/// CPU (and kept in the atlas cache) so neither the graphics driver nor the window's thread does that work.
/// Each texel of a level is the mean of the 2×2 texels above it (an odd edge repeats its last texel).
/// </summary>
internal static class MipChain
{
    /// <summary>Bytes of the whole chain of a <paramref name="width"/> × <paramref name="height"/> RGBA8 page, and its level count.</summary>
    public static (int Bytes, int Levels) Size(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a page is at least 1x1");
        long total = 0;
        int levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        return (checked((int)total), levels);
    }

    /// <summary>Fills every level after the first from the one above; the first level is the page itself.</summary>
    public static void Fill(byte[] bytes, int width, int height)
    {
        var (size, levels) = Size(width, height);
        if (bytes.Length != size) throw new ArgumentException("buffer is not a whole chain for this size", nameof(bytes));
        int srcOffset = 0, sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dstOffset = srcOffset + sw * sh * 4;
            int so = srcOffset, srcW = sw, srcH = sh;
            // Runs a few times per start: waiting for the JIT's later tiers would leave it slow throughout.
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            void Row(int y)
            {
                int y0 = Math.Min(2 * y, srcH - 1), y1 = Math.Min(2 * y + 1, srcH - 1);
                int d = dstOffset + y * dw * 4;
                for (int x = 0; x < dw; x++, d += 4)
                {
                    int x0 = Math.Min(2 * x, srcW - 1), x1 = Math.Min(2 * x + 1, srcW - 1);
                    int a = so + (y0 * srcW + x0) * 4, b = so + (y0 * srcW + x1) * 4;
                    int c = so + (y1 * srcW + x0) * 4, e = so + (y1 * srcW + x1) * 4;
                    for (int k = 0; k < 4; k++)
                        bytes[d + k] = (byte)((bytes[a + k] + bytes[b + k] + bytes[c + k] + bytes[e + k] + 2) >> 2);
                }
            }
            if (dh >= 64) Parallel.For(0, dh, Row);
            else for (int y = 0; y < dh; y++) Row(y);
            srcOffset = dstOffset;
            sw = dw;
            sh = dh;
        }
    }
}

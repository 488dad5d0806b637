using Raylib_cs;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// What the window shows from its first frame while the art, sounds and scenes load: the game's name over a
/// lawn-green band and a progress bar that eases towards the loader's last report. Drawn with raylib's
/// built-in font, since the game's own font is loading too.
/// </summary>
internal sealed class LoadingScreen
{
    private static readonly Color Soil = new(38, 30, 20, 255);
    private static readonly Color Lawn = new(70, 122, 52, 255);
    private static readonly Color Wood = new(107, 68, 35, 255);
    private static readonly Color Parchment = new(244, 227, 181, 255);
    private static readonly Color Leaf = new(123, 211, 107, 255);

    private float _shown;
    private long _last = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>The bar's fill now, 0..1 (it trails the reported value so it never jumps).</summary>
    public float Shown => _shown;

    /// <summary>Draws one whole frame for a reported progress of <paramref name="target"/> (0..1).</summary>
    public void Frame(float target)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = (float)System.Diagnostics.Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        target = Math.Clamp(target, 0f, 1f);
        _shown = target <= _shown ? target : _shown + (target - _shown) * Math.Clamp(dt * 8f, 0f, 1f);

        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Soil);
        float unit = MathF.Min(w / 1280f, h / 720f);
        Raylib.DrawRectangle(0, (int)(h * 0.5f - 150 * unit), w, (int)(300 * unit), Lawn);

        int titleSize = Math.Max(20, (int)(88 * unit));
        const string title = "Lanekeep";
        int tw = Raylib.MeasureText(title, titleSize);
        Raylib.DrawText(title, (w - tw) / 2 + (int)(4 * unit), (int)(h * 0.5f - 110 * unit) + (int)(4 * unit), titleSize, Wood);
        Raylib.DrawText(title, (w - tw) / 2, (int)(h * 0.5f - 110 * unit), titleSize, Parchment);

        float bw = 560 * unit, bh = 30 * unit;
        var bar = new Rectangle((w - bw) / 2, h * 0.5f + 40 * unit, bw, bh);
        Raylib.DrawRectangleRounded(bar, 0.5f, 8, Wood);
        var inner = new Rectangle(bar.X + 5 * unit, bar.Y + 5 * unit, (bw - 10 * unit) * _shown, bh - 10 * unit);
        if (inner.Width > 1) Raylib.DrawRectangleRounded(inner, 0.5f, 8, Leaf);
        Raylib.EndDrawing();
    }
}

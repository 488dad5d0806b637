using System.Numerics;

namespace Lanekeep.Engine;

public enum UiDrawKind : byte { Rect, Sprite, Text }

/// <summary>How a partially filled image is cut (cool-downs fill from the bottom, bars from the left).</summary>
public enum FillMethod : byte { None, Horizontal, Vertical, Radial }

/// <summary>
/// One screen-space drawing command of the user interface, in window pixels (origin top-left, y down).
/// Widgets lay themselves out and emit these; the host only paints them in order.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    public Color Color;
    public Sprite? Sprite;
    public FillMethod Fill;
    /// <summary>0..1; for Horizontal the left part is kept, for Vertical the bottom part, Radial clockwise from the top.</summary>
    public float FillAmount;
    public string? Text;
    /// <summary>Font line height in pixels.</summary>
    public float FontSize;
    public TextAlign Align;
    /// <summary>Vertical alignment inside Rect: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VAlign;
    public Color OutlineColor;
    public float Outline;
    /// <summary>Corner radius in pixels for Rect.</summary>
    public float Radius;
    /// <summary>Optional clip rectangle (Width 0 means none).</summary>
    public RectF Clip;
}

/// <summary>Measures text as the host's font draws it; the headless default estimates.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        float w = 0, best = 0;
        int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { best = MathF.Max(best, w); w = 0; lines++; continue; }
            w += ch > 0x2E80 ? fontSize : fontSize * 0.55f;
        }
        return new Vector2(MathF.Max(best, w), lines * fontSize * 1.2f);
    }
}

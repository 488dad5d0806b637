using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>What a graphic needs while it turns itself into drawing commands.</summary>
internal sealed class UiEmitContext
{
    public required List<UiDrawCommand> Output;
    public required ITextMeasurer Measurer;
    public RectF Clip;
    public bool HasClip;
    public float UnscaledTime;

    public void Add(UiDrawCommand cmd)
    {
        if (HasClip)
        {
            var inter = UiLayout.Intersect(cmd.Rect, Clip);
            if (inter.W <= 0 || inter.H <= 0) return;
            cmd.Clip = Clip;
        }
        Output.Add(cmd);
    }
}

/// <summary>A visible widget part: an image or a text. Its colour is multiplied by the tint of a widget that targets it.</summary>
public abstract class UiGraphic : Component
{
    [ContentField("Colour of the graphic, multiplied into its image or text.")] public Color Color = Color.White;
    [ContentField("Takes the pointer: the topmost raycast target under the pointer decides what a tap hits.")] public bool RaycastTarget = true;

    /// <summary>Hover and press feedback set by a widget each frame; never written by game code.</summary>
    internal Color Tint = Color.White;

    internal Color FinalColor => Color * Tint;

    internal abstract void Emit(UiEmitContext ctx, in RectF screen, float pxScale);
}

/// <summary>A sprite or a plain (optionally rounded) rectangle, optionally cut by a fill amount.</summary>
public sealed class UiImage : UiGraphic
{
    [ContentField("The image it shows; none draws a plain rectangle.")] public Sprite? Sprite;
    [ContentField("How a partly filled image is cut: none, horizontal, vertical or radial.")] public FillMethod Fill = FillMethod.None;
    [ContentField("0..1: how much of the image shows (cool-downs, bars).", Unit = "share", Min = 0, Max = 1)] public float FillAmount = 1f;
    [ContentField("Corner radius of a plain rectangle, in reference pixels.", Unit = "px", Min = 0)] public float CornerRadius;
    [ContentField("Keeps the sprite's proportions, centred in the rectangle.")] public bool PreserveAspect;

    internal override void Emit(UiEmitContext ctx, in RectF screen, float pxScale)
    {
        var color = FinalColor;
        if (color.A <= 0f || screen.W <= 0 || screen.H <= 0) return;
        float amount = Fill == FillMethod.None ? 1f : Math.Clamp(FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var rect = screen;
        if (PreserveAspect && Sprite != null) rect = FitAspect(rect, Sprite);
        var cmd = new UiDrawCommand
        {
            Kind = Sprite != null ? UiDrawKind.Sprite : UiDrawKind.Rect,
            Rect = rect,
            Color = color,
            Sprite = Sprite,
            Fill = Fill,
            FillAmount = amount,
            Radius = Sprite == null ? CornerRadius * pxScale : 0f,
        };
        if (Sprite == null && Fill != FillMethod.None)
        {
            // A plain rectangle is cut here, so every host draws it right; a pie goes as a picture without pixels.
            switch (Fill)
            {
                case FillMethod.Horizontal: cmd.Rect = rect with { W = rect.W * amount }; break;
                case FillMethod.Vertical: cmd.Rect = rect with { Y = rect.Y + rect.H * (1 - amount), H = rect.H * amount }; break;
                case FillMethod.Radial when amount < 1f: cmd.Kind = UiDrawKind.Sprite; cmd.Radius = 0; break;
            }
            if (cmd.Kind == UiDrawKind.Rect) { cmd.Fill = FillMethod.None; cmd.FillAmount = 1f; }
        }
        ctx.Add(cmd);
    }

    private static RectF FitAspect(in RectF r, Sprite s)
    {
        float aspect = s.Source.W > 0 && s.Source.H > 0 ? s.Source.W / s.Source.H
                     : s.Size.Y > 0 ? s.Size.X / s.Size.Y : 1f;
        if (aspect <= 0) return r;
        float w = r.W, h = r.W / aspect;
        if (h > r.H) { h = r.H; w = r.H * aspect; }
        return new RectF(r.X + (r.W - w) * 0.5f, r.Y + (r.H - h) * 0.5f, w, h);
    }
}

/// <summary>
/// A text in its rectangle. Sizes are reference pixels. With <see cref="Wrap"/> lines break at spaces (and
/// between CJK characters) to fit the width; with <see cref="AutoShrink"/> the size drops until the text fits.
/// </summary>
public sealed class UiText : UiGraphic
{
    [ContentField("The text shown.")] public string Text = "";
    [ContentField("Height of a line of text.", Unit = "px", Min = 0)] public float FontSize = 32f;
    [ContentField("Horizontal alignment: left, centre or right.")] public TextAlign Align = TextAlign.Center;
    [ContentField("Vertical alignment: 0 top, 0.5 middle, 1 bottom.", Unit = "share", Min = 0, Max = 1)] public float VAlign = 0.5f;
    [ContentField("Width of the outline around the letters; 0 for none.", Unit = "px", Min = 0)] public float Outline;
    [ContentField("Colour of the outline around the letters.")] public Color OutlineColor = new(0.1f, 0.08f, 0.05f, 1f);
    [ContentField("Breaks lines to fit the rectangle's width.")] public bool Wrap;
    [ContentField("Shrinks the font, down to the smallest size, until the text fits.")] public bool AutoShrink;
    [ContentField("Smallest size the text shrinks to.", Unit = "px", Min = 0)] public float MinFontSize = 10f;

    public UiText() => RaycastTarget = false;

    // Fitting measures text, which is not free with a real font: the last answer is kept.
    private string? _fitText;
    private float _fitSize, _fitW, _fitH;
    private string _fitOut = "";
    private float _fitPx;
    private Vector2 _fitMeasured;

    /// <summary>What was last drawn: the rectangle, the pixel size and the (wrapped) string; the caret uses it.</summary>
    internal RectF LastRect;
    internal float LastFontPx;
    internal string LastDrawn = "";

    internal override void Emit(UiEmitContext ctx, in RectF screen, float pxScale)
    {
        LastRect = screen;
        LastDrawn = "";
        var color = FinalColor;
        float px = FontSize * pxScale;
        LastFontPx = px;
        if (string.IsNullOrEmpty(Text) || color.A <= 0f || px <= 0f) return;
        var (str, size) = Fit(ctx.Measurer, screen.W, screen.H, px, MinFontSize * pxScale);
        LastFontPx = size;
        LastDrawn = str;
        ctx.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = screen,
            Color = color,
            Text = str,
            FontSize = size,
            Align = Align,
            VAlign = VAlign,
            Outline = Outline * pxScale,
            OutlineColor = OutlineColor * new Color(1, 1, 1, color.A),
        });
    }

    private (string text, float size) Fit(ITextMeasurer m, float w, float h, float px, float minPx)
    {
        if (!Wrap && !AutoShrink) return (Text, px);
        // One measuring call checks the kept answer: a host font may learn new glyphs a frame late.
        if (_fitText == Text && _fitSize == px && _fitW == w && _fitH == h && m.Measure(_fitOut, _fitPx) == _fitMeasured)
            return (_fitOut, _fitPx);
        string outText = Wrap ? WrapText(m, Text, px, w) : Text;
        float size = px;
        if (AutoShrink)
        {
            for (int i = 0; i < 24 && size > minPx; i++)
            {
                var sz = m.Measure(outText, size);
                if (sz.X <= w + 0.5f && sz.Y <= h + 0.5f) break;
                // Width scales with the size; jump straight to the fitting size when not wrapping.
                float k = MathF.Min(sz.X > 0 ? w / sz.X : 1f, sz.Y > 0 ? h / sz.Y : 1f);
                size = MathF.Max(minPx, Wrap ? size * MathF.Max(0.9f, MathF.Min(k, 0.98f)) : size * MathF.Min(k, 0.98f));
                if (Wrap) outText = WrapText(m, Text, size, w);
            }
        }
        _fitText = Text; _fitSize = px; _fitW = w; _fitH = h;
        _fitOut = outText; _fitPx = size;
        _fitMeasured = m.Measure(outText, size);
        return (outText, size);
    }

    /// <summary>
    /// Greedy line breaking: at spaces for words, anywhere between wide (CJK) characters, except that no line
    /// starts with closing punctuation or ends with opening punctuation (they stay with their neighbour).
    /// </summary>
    internal static string WrapText(ITextMeasurer m, string text, float px, float width)
    {
        if (width <= 0) return text;
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var token in Tokens(paragraph))
            {
                if (token[0] == ' ')
                {
                    if (line.Length > 0) line += token;
                    continue;
                }
                if (line.Length > 0 && m.Measure(line + token, px).X <= width) { line += token; continue; }
                if (line.Length > 0) lines.Add(line.TrimEnd());
                line = token;
                // A word wider than the line is cut between characters, never just before closing or after opening punctuation.
                while (line.Length > 1 && m.Measure(line, px).X > width)
                {
                    int n = 1;
                    while (n < line.Length - 1 && m.Measure(line[..(n + 1)], px).X <= width) n++;
                    int cut = n;
                    while (cut > 1 && (IsClosing(line[cut]) || IsOpening(line[cut - 1]))) cut--;
                    if (IsClosing(line[cut]) || IsOpening(line[cut - 1])) cut = n;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line.TrimEnd());
        }
        return string.Join('\n', lines);
    }

    /// <summary>Punctuation that may not begin a line: it closes or ends what stands before it.</summary>
    internal static bool IsClosing(char c) => "，。！？、；：）》」』】〕〉’”…·,.!?;:)]}%".Contains(c);

    /// <summary>Punctuation that may not end a line: it opens what follows.</summary>
    internal static bool IsOpening(char c) => "（《「『【〔〈‘“([{".Contains(c);

    /// <summary>
    /// The units a line breaks between: runs of spaces, Latin words, single wide characters; closing punctuation
    /// joins the unit before it and opening punctuation the unit after it.
    /// </summary>
    private static IEnumerable<string> Tokens(string s)
    {
        var raw = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            int j = i + 1;
            if (c == ' ') { while (j < s.Length && s[j] == ' ') j++; }
            else if (!IsWide(c) || IsClosing(c) || IsOpening(c))
            {
                while (j < s.Length && s[j] != ' ' && !(IsWide(s[j]) && !IsClosing(s[j]) && !IsOpening(s[j]))) j++;
            }
            raw.Add(s[i..j]);
            i = j;
        }
        var merged = new List<string>();
        bool glueNext = false;
        foreach (var t in raw)
        {
            bool space = t[0] == ' ';
            if (!space && merged.Count > 0 && (glueNext || IsClosing(t[0])) && merged[^1][0] != ' ') merged[^1] += t;
            else merged.Add(t);
            glueNext = !space && IsOpening(merged[^1][^1]);
        }
        return merged;
    }

    private static bool IsWide(char c) => c >= 0x2E80;
}

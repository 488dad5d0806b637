using System.Numerics;
using System.Text;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Text;

/// <summary>
/// The game's font on the GPU. Glyphs are rasterised at one large size and scaled down with mipmaps, so
/// text stays smooth at any size. Characters not yet on the atlas are collected as they are met and the
/// atlas is rebuilt with them, at most once per frame. Also the measurer the UI lays text out with.
/// </summary>
internal sealed unsafe class FontFace : ITextMeasurer, IDisposable
{
    /// <summary>Distance between lines as a multiple of the font size (the headless estimate uses the same).</summary>
    public const float LineHeight = 1.2f;
    public const int DefaultBaseSize = 64;

    private readonly byte[]? _ttf;
    private Font _font;
    private readonly HashSet<int> _wanted = new();
    private readonly List<int> _pending = new();
    private readonly Dictionary<int, int> _index = new();
    private int _fallback;
    private bool _reloadedThisFrame;
    private bool _broken;

    /// <summary>Where the font came from, for log lines.</summary>
    public string Source { get; }
    public bool IsDefaultFont => _ttf is null;
    public int BaseSize => _font.BaseSize;
    public Texture2D Texture => _font.Texture;
    public int Reloads { get; private set; }
    public int GlyphCount => _font.GlyphCount;
    /// <summary>Extra advance after each glyph, in atlas pixels (raylib's bitmap font needs one).</summary>
    private float Spacing => IsDefaultFont ? 1f : 0f;

    private readonly int _owner;
    /// <summary>The glyph atlas made by <see cref="Prepare"/>, waiting for <see cref="Upload"/>.</summary>
    private Image _atlas;

    private FontFace(byte[]? ttf, string source, int owner)
    {
        _ttf = ttf;
        Source = source;
        _owner = owner;
    }

    private FontFace(byte[]? ttf, string source) : this(ttf, source, Environment.CurrentManagedThreadId) { }

    /// <summary>
    /// The CPU half of <see cref="FromBytes"/>, for any thread: the glyphs are drawn and measured (so the face
    /// can lay text out at once), and <see cref="Upload"/> on the window's thread <paramref name="owner"/>
    /// makes the texture. Null if the bytes do not load.
    /// </summary>
    public static FontFace? Prepare(byte[] ttf, string source, IEnumerable<int> initial, int owner, int baseSize = DefaultBaseSize)
    {
        const int padding = 4; // raylib's own for TTF atlases
        var face = new FontFace(ttf, source, owner);
        foreach (int cp in initial) face._wanted.Add(cp);
        var cps = face._wanted.Order().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* codepoints = cps)
            glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, codepoints, cps.Length, FontType.Default);
        if (glyphs == null || cps.Length == 0) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, baseSize, padding, 0);
        // As raylib keeps them: each glyph's image cut from the atlas.
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        face._font = new Font { BaseSize = baseSize, GlyphCount = cps.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
        face._atlas = atlas;
        face.BuildIndex();
        return face;
    }

    /// <summary>Gives a prepared face its texture; window's thread only. False if the texture cannot be made.</summary>
    public bool Upload()
    {
        if (_atlas.Data == null) return _font.Texture.Id != 0;
        var atlas = _atlas;
        _atlas = default;
        _font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (_font.Texture.Id == 0) return false;
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_font.Texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>A font from TTF/OTF bytes holding <paramref name="initial"/>; null if the bytes do not load.</summary>
    public static FontFace? FromBytes(byte[] ttf, string source, IEnumerable<int> initial, int baseSize = DefaultBaseSize)
    {
        var face = new FontFace(ttf, source);
        foreach (int cp in initial) face._wanted.Add(cp);
        if (!face.Load(baseSize)) return null;
        return face;
    }

    /// <summary>raylib's built-in bitmap font: Latin only.</summary>
    public static FontFace BuiltIn()
    {
        var face = new FontFace(null, "raylib default font");
        face._font = Raylib.GetFontDefault();
        face.BuildIndex();
        return face;
    }

    private bool Load(int baseSize)
    {
        var cps = _wanted.Order().ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", _ttf!, baseSize, cps, cps.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0) return false;
        if (_font.Texture.Id != 0 && !IsDefaultFont) Raylib.UnloadFont(_font);
        _font = font;
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_font.Texture, TextureWrap.Clamp);
        BuildIndex();
        return true;
    }

    private void BuildIndex()
    {
        _index.Clear();
        _fallback = 0;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            int cp = _font.Glyphs[i].Value;
            _index.TryAdd(cp, i);
            if (cp == '?') _fallback = i;
        }
    }

    /// <summary>Call once per frame before anything measures or draws: lets the atlas grow again.</summary>
    public void BeginFrame() => _reloadedThisFrame = false;

    /// <summary>Notes the characters of <paramref name="text"/> that the atlas lacks.</summary>
    public void Require(string? text)
    {
        if (IsDefaultFont || _broken || string.IsNullOrEmpty(text)) return;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value < 32 || _index.ContainsKey(r.Value)) continue;
            if (_wanted.Add(r.Value)) _pending.Add(r.Value);
        }
    }

    /// <summary>Rebuilds the atlas with the characters met since the last rebuild (once per frame at most).</summary>
    public void Flush()
    {
        if (_pending.Count == 0 || _reloadedThisFrame || _broken || IsDefaultFont) return;
        // The atlas is a texture: only the window's thread may rebuild it (the loader measures text elsewhere).
        if (Environment.CurrentManagedThreadId != _owner) return;
        _reloadedThisFrame = true;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        if (!Load(_font.BaseSize))
        {
            // Keep drawing with what we have; a font that fails once fails again.
            _broken = true;
            foreach (int cp in _pending) _wanted.Remove(cp);
            Log.Warning($"text: could not add {_pending.Count} characters to the font atlas; they show as '?'");
        }
        else
        {
            Reloads++;
            Log.Debug($"text: font atlas now holds {_font.GlyphCount} characters (+{_pending.Count}, {watch.ElapsedMilliseconds} ms)");
        }
        _pending.Clear();
    }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>Glyph of a character, or of '?' when the atlas lacks it.</summary>
    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    public ref GlyphInfo Glyph(int index) => ref _font.Glyphs[index];
    public Rectangle Rect(int index) => _font.Recs[index];
    public int Padding => _font.GlyphPadding;

    /// <summary>How far the pen moves after this glyph, in atlas pixels.</summary>
    public float Advance(int index)
    {
        ref var g = ref _font.Glyphs[index];
        return (g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[index].Width + g.OffsetX) + Spacing;
    }

    /// <summary>Width of one line (no line breaks in it) at <paramref name="fontSize"/>.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        float w = 0;
        foreach (Rune r in line.EnumerateRunes())
        {
            if (r.Value < 32) continue;
            w += Advance(GlyphIndex(r.Value));
        }
        if (w > 0) w -= Spacing;
        return w * fontSize / _font.BaseSize;
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineHeight);
        Require(text);
        Flush();
        float best = 0;
        int lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            best = MathF.Max(best, LineWidth(line, fontSize));
            lines++;
        }
        return new Vector2(best, lines * fontSize * LineHeight);
    }

    public void Dispose()
    {
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _atlas = default;
        // A prepared face that never got its texture still owns its glyphs.
        if (!IsDefaultFont && (_font.Texture.Id != 0 || _font.Glyphs != null)) Raylib.UnloadFont(_font);
        _font = default;
    }
}

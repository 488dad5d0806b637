using System.Runtime.InteropServices;
using Lanekeep.Desktop.Art;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Makes GPU textures of atlas pages with all their levels. Where the driver has immutable texture storage,
/// the whole chain is allocated once and each level copied in: under software GL that takes about half the
/// time of raylib's path, which specifies level after level and lets the driver re-arrange the texture as
/// it grows. Elsewhere raylib's own upload is used. Window's thread only.
/// </summary>
internal static unsafe class PageTextures
{
    private const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    private static bool _resolved;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged<uint> _getError;
    private static delegate* unmanaged<int, uint*, void> _deleteTextures;

    public static Texture2D Upload(AtlasPage page)
    {
        Texture2D tex = default;
        fixed (byte* data = page.Rgba)
        {
            if (!TryStorage(data, page, out tex))
            {
                var image = new Image
                {
                    Data = data,
                    Width = page.Width,
                    Height = page.Height,
                    Mipmaps = page.Levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        // Bilinear from the nearest smaller copy: half the texel reads of blending two copies, which in
        // software drawing is a fifth of the rasteriser's time; sprites never shrink or grow fast enough for
        // the step between copies to show.
        Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        Rlgl.TextureParameters(tex.Id, GlTextureMagFilter, GlLinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static bool TryStorage(byte* data, AtlasPage page, out Texture2D tex)
    {
        tex = default;
        if (!Resolve()) return false;
        while (_getError() != 0) { } // someone else's error must not count as ours
        uint id;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _texStorage2D(Texture2D, page.Levels, Rgba8, page.Width, page.Height);
        byte* level = data;
        for (int l = 0, w = page.Width, h = page.Height; l < page.Levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            _texSubImage2D(Texture2D, l, 0, 0, w, h, Rgba, UnsignedByte, level);
            level += (long)w * h * 4;
        }
        _bindTexture(Texture2D, 0);
        if (_getError() != 0)
        {
            _deleteTextures(1, &id);
            Log.Debug("render: the driver refused immutable texture storage; uploading pages the slower way");
            _texStorage2D = null;
            return false;
        }
        tex = new Texture2D { Id = id, Width = page.Width, Height = page.Height, Mipmaps = page.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        return true;
    }

    /// <summary>raylib keeps the GL entry points it loaded in exported variables; these are the same the rest of drawing uses.</summary>
    private static bool Resolve()
    {
        if (!_resolved)
        {
            _resolved = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
            {
                nint Get(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var at) ? *(nint*)at : 0;
                _genTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures");
                _bindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
                _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Get("glTexStorage2D");
                _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexSubImage2D");
                _getError = (delegate* unmanaged<uint>)Get("glGetError");
                _deleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures");
            }
        }
        return _genTextures != null && _bindTexture != null && _texStorage2D != null && _texSubImage2D != null
            && _getError != null && _deleteTextures != null;
    }
}

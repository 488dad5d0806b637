using System.Numerics;
using System.Runtime.InteropServices;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Textured quads gathered in a managed array and sent to the GPU in one upload, then drawn as one call per
/// run of quads on the same texture. Building the vertices in managed code costs a few stores per corner,
/// where immediate-mode calls cost a native call per attribute of every corner.
/// The quads come out exactly as the immediate path draws them (same corners, triangles, colour bytes), with
/// one addition: each quad carries a brightness, so tints above 1 need no shader switch.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
        public float Bright;
    }

    private struct Run
    {
        public uint Texture;
        public int First, Count;
        /// <summary>Drawn without blending: every fragment of it is opaque, so blending would give the same.</summary>
        public bool Solid;
    }

    /// <summary>Quads per upload: the largest count whose corners 16-bit indices still reach.</summary>
    public const int Capacity = 65536 / 4;
    private const int Stride = 24;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly Vertex[] _vertices = new Vertex[Capacity * 4];
    private readonly List<Run> _runs = new();
    private int _quads;
    private uint _vao, _vbo, _ebo, _program;
    private int _mvpLoc = -1, _diffuseLoc = -1;
    private bool _ownProgram;

    /// <summary>False when only the stock shader could be had: tints above 1 are clamped then.</summary>
    public bool Brightens { get; private set; }

    /// <summary>Draw calls and texture runs sent since the counters were last cleared.</summary>
    public int DrawCalls { get; set; }
    public int Uploads { get; set; }

    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexBright;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        flat out float fragBright;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragBright = vertexBright;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        flat in float fragBright;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragColor.rgb * fragBright, texel.a * fragColor.a);
        }
        """;

    public QuadBatch()
    {
        LoadProgram();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * Stride, true);
        Attribute("vertexPosition", 2, GlFloat, false, 0);
        Attribute("vertexTexCoord", 2, GlFloat, false, 8);
        Attribute("vertexColor", 4, GlUnsignedByte, true, 16);
        Brightens = Attribute("vertexBright", 1, GlFloat, false, 20);
        // Two triangles per quad, corners 0-1-2 and 0-2-3, as the immediate path splits them.
        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        if (!Brightens) Log.Debug("render: bright-tint shader unavailable; tints above 1 are clamped");
    }

    private void LoadProgram()
    {
        nint vs = Marshal.StringToCoTaskMemUTF8(VertexShader), fs = Marshal.StringToCoTaskMemUTF8(FragmentShader);
        try
        {
            _program = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            _ownProgram = _program != 0 && _program != Rlgl.GetShaderIdDefault();
            if (!_ownProgram) _program = Rlgl.GetShaderIdDefault();
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
        _mvpLoc = Uniform("mvp");
        _diffuseLoc = Uniform("colDiffuse");
    }

    private int Uniform(string name)
    {
        nint p = Marshal.StringToCoTaskMemUTF8(name);
        try { return Rlgl.GetLocationUniform(_program, (sbyte*)p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }

    private bool Attribute(string name, int size, int type, bool normalized, int offset)
    {
        nint p = Marshal.StringToCoTaskMemUTF8(name);
        int loc;
        try { loc = Rlgl.GetLocationAttrib(_program, (sbyte*)p); }
        finally { Marshal.FreeCoTaskMem(p); }
        if (loc < 0) return false;
        Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
        return true;
    }

    /// <summary>
    /// Adds a quad, corners top-left, bottom-left, bottom-right, top-right of the picture in window pixels.
    /// <paramref name="rgba"/> is the colour's bytes in memory order; <paramref name="bright"/> scales its rgb;
    /// a <paramref name="solid"/> quad must be opaque in every fragment, and draws without blending.
    /// </summary>
    public void Add(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, uint rgba, float bright, bool solid = false)
    {
        if (_quads == Capacity) Flush();
        int n = _runs.Count;
        if (n > 0 && _runs[n - 1].Texture == texture && _runs[n - 1].Solid == solid)
        {
            var span = CollectionsMarshal.AsSpan(_runs);
            span[n - 1].Count++;
        }
        else _runs.Add(new Run { Texture = texture, First = _quads, Count = 1, Solid = solid });
        ref var v = ref _vertices[_quads * 4];
        v = new Vertex { X = a.X, Y = a.Y, U = ua.X, V = ua.Y, Rgba = rgba, Bright = bright };
        Unsafe(ref v, 1) = new Vertex { X = b.X, Y = b.Y, U = ub.X, V = ub.Y, Rgba = rgba, Bright = bright };
        Unsafe(ref v, 2) = new Vertex { X = c.X, Y = c.Y, U = uc.X, V = uc.Y, Rgba = rgba, Bright = bright };
        Unsafe(ref v, 3) = new Vertex { X = d.X, Y = d.Y, U = ud.X, V = ud.Y, Rgba = rgba, Bright = bright };
        _quads++;
    }

    private static ref Vertex Unsafe(ref Vertex v, int i) => ref System.Runtime.CompilerServices.Unsafe.Add(ref v, i);

    /// <summary>Draws what was added, after whatever the immediate path still holds, and empties the batch.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        // Anything drawn the immediate way before these quads goes first.
        Rlgl.DrawRenderBatchActive();
        fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, _quads * 4 * Stride, 0);
        Uploads++;
        Rlgl.EnableShader(_program);
        Rlgl.SetUniformMatrix(_mvpLoc, Rlgl.GetMatrixModelview() * Rlgl.GetMatrixProjection());
        if (_diffuseLoc >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetUniform(_diffuseLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        foreach (var run in _runs)
        {
            Rlgl.EnableTexture(run.Texture);
            if (run.Solid) Rlgl.DisableColorBlend();
            Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
            if (run.Solid) Rlgl.EnableColorBlend();
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _runs.Clear();
        _quads = 0;
    }

    public void Dispose()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_ownProgram) Rlgl.UnloadShaderProgram(_program);
        _vao = _vbo = _ebo = 0;
        _ownProgram = false;
    }
}

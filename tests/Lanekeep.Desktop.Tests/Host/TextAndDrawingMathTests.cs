/*
 * Checks font extraction, text scanning, the radial fill outline and the camera matrix by their
 * returned values, without opening a window. The font test builds a small collection in memory
 * with Collection, cuts faces out of it and reads them back with TablesOf, so the bytes written by
 * one helper must match the layout read by the other. The other tests compare results with figures
 * that can be worked out by hand. The camera test sets the static World.Current and must clear it
 * again.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Lanekeep.Desktop.Rendering;
using Lanekeep.Desktop.Text;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Tests.Host;

public class TextAndDrawingMathTests
{
    /// <summary>A font collection of two faces whose tables hold recognisable bytes; face 1 shares a table with face 0.</summary>
    private static byte[] Collection()
    {
        var tables = new Dictionary<string, byte[]>
        {
            ["cmap"] = Encoding.ASCII.GetBytes("shared-cmap"),
            ["head"] = Encoding.ASCII.GetBytes("head-A!"),
            ["glyf"] = Encoding.ASCII.GetBytes("glyphs-of-face-B"),
        };
        var faces = new[] { new[] { "cmap", "head" }, new[] { "cmap", "glyf" } };
        int header = 12 + 4 * faces.Length;
        // Each face has a 12-byte header and a 16-byte record per table. Two faces of two tables
        // take 2 * (12 + 32) = 88 bytes after the 20-byte collection header, so table data starts
        // at 108, already a multiple of 4.
        int dirs = faces.Sum(f => 12 + 16 * f.Length);
        var file = new List<byte>(new byte[header + dirs]);
        var offsets = new Dictionary<string, int>();
        foreach (var (tag, bytes) in tables)
        {
            // The offset is taken before the bytes are added, and the zero padding afterwards
            // keeps the next table on a 4-byte boundary. The 11 bytes of cmap are padded to 12,
            // but its record still gives the length as 11.
            offsets[tag] = file.Count;
            file.AddRange(bytes);
            while (file.Count % 4 != 0) file.Add(0);
        }
        var data = file.ToArray();
        Encoding.ASCII.GetBytes("ttcf").CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), (uint)faces.Length);
        int at = header;
        for (int f = 0; f < faces.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12 + 4 * f), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at + 4), (ushort)faces[f].Length);
            for (int t = 0; t < faces[f].Length; t++)
            {
                // A record holds the tag at byte 0, the offset at 8 and the length at 12; bytes 4
                // to 7 stay zero. Offsets count from the start of the whole file, which lets both
                // faces point at the one cmap.
                var rec = data.AsSpan(at + 12 + 16 * t);
                Encoding.ASCII.GetBytes(faces[f][t]).CopyTo(rec);
                BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)offsets[faces[f][t]]);
                BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[faces[f][t]].Length);
            }
            at += 12 + 16 * faces[f].Length;
        }
        return data;
    }

    /// <summary>
    /// Reads a single font's directory back into tag and text pairs. It follows the stored offsets
    /// and lengths, so a face that kept its old collection offsets would give wrong text or run out
    /// of range.
    /// </summary>
    private static Dictionary<string, string> TablesOf(byte[] font)
    {
        var result = new Dictionary<string, string>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < count; t++)
        {
            var rec = font.AsSpan(12 + 16 * t);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.Equal(0, offset % 4);
            result[Encoding.ASCII.GetString(rec[..4])] = Encoding.ASCII.GetString(font, offset, length);
        }
        return result;
    }

    [Fact]
    public void A_face_cut_from_a_collection_carries_its_own_tables_at_new_offsets()
    {
        var ttc = Collection();
        Assert.True(FontLocator.IsCollection(ttc));

        var second = FontLocator.ExtractFace(ttc, 1);
        Assert.False(FontLocator.IsCollection(second));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(second));
        Assert.Equal(new Dictionary<string, string> { ["cmap"] = "shared-cmap", ["glyf"] = "glyphs-of-face-B" }, TablesOf(second));

        // An index past the end falls back to the first face rather than reading garbage.
        Assert.Equal(new Dictionary<string, string> { ["cmap"] = "shared-cmap", ["head"] = "head-A!" }, TablesOf(FontLocator.ExtractFace(ttc, 7)));
    }

    [Fact]
    public void Text_files_give_every_character_of_their_strings_even_when_broken()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("menus"));
        File.WriteAllText(dir.File("menus/main.json"), """{ "开始": { "zh": "开始游戏", "en": "Start" }, "list": ["关卡 \u4E00"] }""");
        // The file ends inside its string, with no closing quote or brace, yet its characters must
        // still be collected.
        File.WriteAllText(dir.File("broken.json"), """{ "x": "胜利""");
        var set = Codepoints.FromTexts(dir.Path);
        foreach (char c in "开始游戏关卡一胜Strat ") Assert.Contains((int)c, set);
        Assert.DoesNotContain((int)'z', set); // keys and language codes are not drawn
        Assert.Empty(Codepoints.FromTexts(dir.File("missing")));
    }

    /// <summary>
    /// Expected values are x, y pairs: the top middle, the corners passed, then the end point. A
    /// quarter passes the corner (100, 0) and ends at (100, 50). At 0.875 the sweep ends exactly on
    /// the corner (0, 0), which must be listed once.
    /// </summary>
    [Theory]
    [InlineData(0.25f, new[] { 50f, 0f, 100f, 0f, 100f, 50f })]
    [InlineData(0.5f, new[] { 50f, 0f, 100f, 0f, 100f, 100f, 50f, 100f })]
    [InlineData(0.875f, new[] { 50f, 0f, 100f, 0f, 100f, 100f, 0f, 100f, 0f, 0f })]
    [InlineData(0.0f, new[] { 50f, 0f, 50f, 0f })]
    public void Radial_fill_sweeps_clockwise_from_twelve_oclock(float amount, float[] expected)
    {
        // Six points are enough for the start, four corners and the end.
        Span<Vector2> pts = stackalloc Vector2[6];
        int n = Painter.RadialOutline(new RectF(0, 0, 100, 100), amount, pts);
        var flat = new List<float>();
        foreach (var p in pts[..n]) { flat.Add(MathF.Round(p.X, 3)); flat.Add(MathF.Round(p.Y, 3)); }
        Assert.Equal(expected, flat);
    }

    [Fact]
    public void View_puts_the_camera_centre_mid_screen_with_y_up()
    {
        var world = new World();
        World.Current = world;
        try
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(2, 1, 0);
            cam.OrthographicSize = 5;
            var screen = new Vector2(1000, 500);
            world.ScreenSize = screen;
            var view = Painter.ViewMatrix(cam, screen);
            // An orthographic size of 5 is half the view height, so 10 units fill 500 pixels. The
            // point (3, 2) lies one unit right of and above the camera, hence 500 + 50 and 250 -
            // 50.
            Assert.Equal(new Vector2(500, 250), Vector2.Transform(new Vector2(2, 1), view));
            Assert.Equal(new Vector2(550, 200), Vector2.Transform(new Vector2(3, 2), view)); // 50 px per unit, up is up
            // Same mapping as the camera's own conversion, which the game uses for the pointer.
            Assert.Equal(cam.WorldToScreen(new Vector2(-4, 3)), Vector2.Transform(new Vector2(-4, 3), view));
        }
        finally { World.Current = null; }
    }
}

using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>Something drawn in the world. Final colour = own colour × material colour.</summary>
public abstract class Renderer : Component
{
    [ContentField("Higher draws later (in front). Inside a sorting group it orders within the group.")] public int SortingOrder;
    [ContentField("Tint applied on top of the renderer's own colour; units tint every part through it.")] public Color MaterialColor = Color.White;
}

public sealed class SpriteRenderer : Renderer
{
    [ContentField("The image it draws.")] public Sprite? Sprite;
    [ContentField("Tint multiplied into the image; values above 1 brighten.")] public Color Color = Color.White;
    [ContentField("Mirrors the image left to right.")] public bool FlipX;
    [ContentField("Mirrors the image top to bottom.")] public bool FlipY;
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn in the world, e.g. damage numbers. <see cref="Size"/> is the line height in world units.</summary>
public sealed class TextRenderer : Renderer
{
    [ContentField("The text it draws in the world.")] public string Text = "";
    [ContentField("Height of a line of text.", Unit = "units", Min = 0)] public float Size = 0.5f;
    [ContentField("Colour of the letters.")] public Color Color = Color.White;
    [ContentField("Colour of the outline around the letters.")] public Color OutlineColor = new(0.17f, 0.17f, 0.17f, 1f);
    [ContentField("Width of the outline around the letters; 0 for none.", Unit = "units", Min = 0)] public float Outline = 0.06f;
    [ContentField("Where the text sits against its position: left, centre or right.")] public TextAlign Align = TextAlign.Center;
}

/// <summary>Draws a whole subtree as one unit at its own order; renderers below sort inside it.</summary>
public sealed class SortingGroup : Component
{
    [ContentField("Drawing order of the whole group among other renderers; the renderers inside sort among themselves.")] public int SortingOrder;
}

/// <summary>Orthographic camera looking down the screen axis. Half-height is in world units.</summary>
public sealed class Camera : Component
{
    [ContentField("Half the visible height of the world.", Unit = "units", Min = 0)] public float OrthographicSize = 6.75f;
    [ContentField("Colour behind everything the camera draws.")] public Color Background = Color.FromHex("#7EC8E3");

    public Vector2 Center => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Pixels per world unit for a view this many pixels tall.</summary>
    public float PixelsPerUnit(Vector2 view) => view.Y / (2f * OrthographicSize);

    /// <summary>Screen pixels (origin top-left, y down) to world units, through the world's view area.</summary>
    public Vector2 ScreenToWorld(Vector2 screenPx)
    {
        var v = GameObject.World.ViewArea;
        float ppu = PixelsPerUnit(new Vector2(v.W, v.H));
        var c = Center;
        return new Vector2(c.X + (screenPx.X - (v.X + v.W * 0.5f)) / ppu, c.Y - (screenPx.Y - (v.Y + v.H * 0.5f)) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = GameObject.World.ViewArea;
        float ppu = PixelsPerUnit(new Vector2(v.W, v.H));
        var c = Center;
        return new Vector2(v.X + v.W * 0.5f + (world.X - c.X) * ppu, v.Y + v.H * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Whether a screen point lies in the view (not on the bars around it).</summary>
    public bool InView(Vector2 screenPx)
    {
        var v = GameObject.World.ViewArea;
        return screenPx.X >= v.X && screenPx.X <= v.X + v.W && screenPx.Y >= v.Y && screenPx.Y <= v.Y + v.H;
    }

    /// <summary>Half extents of the view in world units.</summary>
    public Vector2 HalfExtents
    {
        get
        {
            var v = GameObject.World.ViewArea;
            return new Vector2(OrthographicSize * v.W / MathF.Max(1, v.H), OrthographicSize);
        }
    }
}

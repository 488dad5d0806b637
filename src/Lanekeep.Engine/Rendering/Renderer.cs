using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>Something drawn in the world. Final colour = own colour × material colour.</summary>
public abstract class Renderer : Component
{
    /// <summary>Higher draws later (in front). Inside a sorting group it orders within the group.</summary>
    public int SortingOrder;
    /// <summary>Tint applied on top of the renderer's own colour; units tint every part through it.</summary>
    public Color MaterialColor = Color.White;
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn in the world, e.g. damage numbers. <see cref="Size"/> is the line height in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text = "";
    public float Size = 0.5f;
    public Color Color = Color.White;
    public Color OutlineColor = new(0.17f, 0.17f, 0.17f, 1f);
    public float Outline = 0.06f;
    public TextAlign Align = TextAlign.Center;
}

/// <summary>Draws a whole subtree as one unit at its own order; renderers below sort inside it.</summary>
public sealed class SortingGroup : Component
{
    public int SortingOrder;
}

/// <summary>Orthographic camera looking down the screen axis. Half-height is in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 6.75f;
    public Color Background = Color.FromHex("#7EC8E3");

    public Vector2 Center => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Pixels per world unit for a screen of this height.</summary>
    public float PixelsPerUnit(Vector2 screen) => screen.Y / (2f * OrthographicSize);

    /// <summary>Screen pixels (origin top-left, y down) to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screenPx)
    {
        var screen = GameObject.World.ScreenSize;
        float ppu = PixelsPerUnit(screen);
        var c = Center;
        return new Vector2(c.X + (screenPx.X - screen.X * 0.5f) / ppu, c.Y - (screenPx.Y - screen.Y * 0.5f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var screen = GameObject.World.ScreenSize;
        float ppu = PixelsPerUnit(screen);
        var c = Center;
        return new Vector2(screen.X * 0.5f + (world.X - c.X) * ppu, screen.Y * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Half extents of the view in world units.</summary>
    public Vector2 HalfExtents
    {
        get
        {
            var screen = GameObject.World.ScreenSize;
            return new Vector2(OrthographicSize * screen.X / MathF.Max(1, screen.Y), OrthographicSize);
        }
    }
}

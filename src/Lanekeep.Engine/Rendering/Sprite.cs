using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// A picture: a rectangle of a texture page plus its size in world units and its pivot.
/// The engine never touches pixels; the host maps <see cref="TextureId"/> to a real texture.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    /// <summary>Host-side texture page; -1 means no pixels (headless or missing art).</summary>
    public int TextureId { get; set; } = -1;
    /// <summary>Source rectangle on the texture page, in pixels (x, y from the top-left, w, h).</summary>
    public RectF Source { get; set; }
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Pivot in normalized sprite coordinates, (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Sprite(string name, Vector2 size, Vector2 pivot)
    {
        Name = name;
        Size = size;
        Pivot = pivot;
    }

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>An ordered, named list of sprites, looked up by index (card frames, cell markers).</summary>
public sealed class SpriteSheet
{
    public string Name { get; }
    public IReadOnlyList<Sprite> Sprites { get; }
    public SpriteSheet(string name, IReadOnlyList<Sprite> sprites) { Name = name; Sprites = sprites; }
    public Sprite? this[int index] => index >= 0 && index < Sprites.Count ? Sprites[index] : null;
}

public readonly record struct RectF(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}

using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Pieces every battle-like scene needs.</summary>
public static class 场景工具
{
    public static Camera 相机()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        go.AddComponent<Manager_镜头管理器>();
        go.AddComponent<Data_镜头取景>();
        return cam;
    }

    /// <summary>The lawn's sky, shown above the backdrop when the framing looks higher than it reaches.</summary>
    public static readonly Color 天空色 = Color.FromHex("#9ED8F0");

    /// <summary>The field's backdrop; <paramref name="sky"/> fills the view beyond its top edge (the lawn's sky by default).</summary>
    public static void 背景(World w, string picture = "field/lawn", Color? sky = null)
    {
        var sprite = w.Assets.Load<Sprite>(picture);
        if (sprite == null) return;
        var go = new GameObject("背景");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = -30000;
        // Mirrored copies beside and below: when interface panels make the framing show more than the picture
        // holds, its edges (the house wall, the hedges) run on instead of ending in bare sky colour.
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (-1, -1), (1, -1) })
        {
            var copy = new GameObject("背景_延伸");
            copy.Transform.SetParent(go.Transform, worldPositionStays: false);
            copy.Transform.LocalPosition = new Vector3(dx * sprite.Size.X, dy * sprite.Size.Y, 0);
            var cr = copy.AddComponent<SpriteRenderer>();
            cr.Sprite = sprite;
            cr.FlipX = dx != 0;
            cr.FlipY = dy != 0;
            cr.SortingOrder = -30000;
        }
        if (w.MainCamera is { } cam)
        {
            cam.Background = sky ?? 天空色;
            if (cam.GetComponent<Data_镜头取景>() is { } framing) framing.背景 = r;
        }
    }
}

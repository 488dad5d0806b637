using System.Numerics;

namespace Lanekeep.Engine;

public enum DrawKind : byte { Sprite, Text }

/// <summary>One thing for the host to draw, in world space.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public TextRenderer? Text;
    public Matrix3x2 World;
    public Color Color;
    public bool FlipX, FlipY;
    internal long K1, K2, K3, K4;
}

/// <summary>
/// The world's renderers in drawing order: by sorting order (a sorting group's order stands for its whole
/// subtree), then by group, then by the order inside the group, then by creation.
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawItem> Items = new();

    public void Build(World world)
    {
        Items.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.IsDestroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            var item = new DrawItem();
            switch (r)
            {
                case SpriteRenderer s:
                    if (s.Sprite == null || s.Color.A <= 0f || s.MaterialColor.A <= 0f) continue;
                    item.Kind = DrawKind.Sprite;
                    item.Sprite = s.Sprite;
                    item.Color = s.Color * s.MaterialColor;
                    item.FlipX = s.FlipX;
                    item.FlipY = s.FlipY;
                    break;
                case TextRenderer t:
                    if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0f) continue;
                    item.Kind = DrawKind.Text;
                    item.Text = t;
                    item.Color = t.Color * t.MaterialColor;
                    break;
                default:
                    continue;
            }
            item.World = r.Transform.WorldMatrix;
            var group = FindGroup(r.GameObject);
            if (group != null)
            {
                item.K1 = group.SortingOrder;
                item.K2 = group.InstanceId;
                item.K3 = r.SortingOrder;
            }
            else
            {
                item.K1 = r.SortingOrder;
                item.K2 = r.InstanceId;
                item.K3 = 0;
            }
            item.K4 = r.InstanceId;
            Items.Add(item);
        }
        Items.Sort(static (a, b) =>
        {
            int c = a.K1.CompareTo(b.K1);
            if (c != 0) return c;
            c = a.K2.CompareTo(b.K2);
            if (c != 0) return c;
            c = a.K3.CompareTo(b.K3);
            return c != 0 ? c : a.K4.CompareTo(b.K4);
        });
    }

    private static SortingGroup? FindGroup(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is SortingGroup g && !g.IsDestroyed && g.Enabled) return g;
        }
        return null;
    }
}

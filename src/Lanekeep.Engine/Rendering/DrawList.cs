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

    private struct Entry
    {
        public Renderer R;
        /// <summary>The sorting group the renderer sits in; stays right while the world's render version stays.</summary>
        public SortingGroup? Group;
        public long K1, K2, K3, K4;
    }

    /// <summary>Every renderer in last frame's drawing order; reused while none was added, removed or switched.</summary>
    private Entry[] _entries = [];
    private int _count;
    private int _version = -1, _sourceCount = -1;
    private World? _world;

    public void Build(World world)
    {
        Items.Clear();
        // Unchanged renderers come in last frame's order, so the list is nearly sorted already: moving units
        // change a few sorting orders, and an insertion pass puts those right without a full sort.
        bool reuse = ReferenceEquals(_world, world) && _version == world.RenderVersion && _sourceCount == world.Renderers.Count;
        int n = 0;
        if (reuse)
        {
            for (int i = 0; i < _count; i++)
            {
                var r = _entries[i].R;
                if (r.IsDestroyed) continue;
                // Nothing was added, removed, moved or switched: each renderer's group is the one found last frame.
                var group = _entries[i].Group;
                ref var e = ref _entries[n++];
                e.R = r;
                e.Group = group;
                Keys(ref e, r, group);
            }
        }
        else
        {
            if (_entries.Length < world.Renderers.Count) _entries = new Entry[world.Renderers.Count * 2];
            foreach (var r in world.Renderers)
            {
                if (r.IsDestroyed) continue;
                ref var e = ref _entries[n++];
                e.R = r;
                e.Group = FindGroup(r.GameObject);
                Keys(ref e, r, e.Group);
            }
        }
        for (int i = n; i < _count; i++) _entries[i] = default;
        _count = n;
        var span = _entries.AsSpan(0, n);
        if (reuse) InsertionSort(span);
        else span.Sort(static (a, b) => Compare(in a, in b));
        _world = world;
        _version = world.RenderVersion;
        _sourceCount = world.Renderers.Count;

        foreach (ref var e in span)
        {
            var r = e.R;
            if (!r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            r.Transform.FlushPose();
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
            item.K1 = e.K1; item.K2 = e.K2; item.K3 = e.K3; item.K4 = e.K4;
            Items.Add(item);
        }
    }

    private static void Keys(ref Entry e, Renderer r, SortingGroup? group)
    {
        if (group != null)
        {
            e.K1 = group.SortingOrder;
            e.K2 = group.InstanceId;
            e.K3 = r.SortingOrder;
        }
        else
        {
            e.K1 = r.SortingOrder;
            e.K2 = r.InstanceId;
            e.K3 = 0;
        }
        e.K4 = r.InstanceId;
    }

    private static int Compare(in Entry a, in Entry b)
    {
        int c = a.K1.CompareTo(b.K1);
        if (c != 0) return c;
        c = a.K2.CompareTo(b.K2);
        if (c != 0) return c;
        c = a.K3.CompareTo(b.K3);
        return c != 0 ? c : a.K4.CompareTo(b.K4);
    }

    private static void InsertionSort(Span<Entry> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            if (Compare(in items[i], in items[i - 1]) >= 0) continue;
            var e = items[i];
            int j = i - 1;
            do { items[j + 1] = items[j]; j--; }
            while (j >= 0 && Compare(in e, in items[j]) < 0);
            items[j + 1] = e;
        }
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

namespace Lanekeep.Engine;

/// <summary>Objects by tag, in creation order, so tag searches do not walk the whole scene.</summary>
internal sealed class TagIndex
{
    private sealed class Bucket
    {
        public readonly List<GameObject> Items = new();
        /// <summary>Destroyed objects still in <see cref="Items"/>; searches skip them, and they are swept out in bulk.</summary>
        public int Dead;
    }

    private readonly Dictionary<string, Bucket> _byTag = new();

    public void Add(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) _byTag[tag] = bucket = new Bucket();
        var list = bucket.Items;
        // Keep creation order even when a tag is set later.
        int i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > go.InstanceId) i--;
        list.Insert(i, go);
    }

    public void Remove(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) return;
        var list = bucket.Items;
        if (go.IsDestroyed)
        {
            // Untagged holds nearly every object of the scene: removing one by one would shift it each time.
            if (++bucket.Dead > 64 && bucket.Dead * 2 > list.Count)
            {
                list.RemoveAll(static g => g.IsDestroyed);
                bucket.Dead = 0;
            }
            return;
        }
        int at = IndexOf(list, go);
        if (at >= 0) list.RemoveAt(at);
    }

    /// <summary>The object's place, found by halving since the list is in creation order.</summary>
    private static int IndexOf(List<GameObject> list, GameObject go)
    {
        int lo = 0, hi = list.Count - 1;
        long id = go.InstanceId;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long m = list[mid].InstanceId;
            if (m == id) return ReferenceEquals(list[mid], go) ? mid : list.IndexOf(go);
            if (m < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return list.IndexOf(go);
    }

    public void Move(GameObject go, string from, string to)
    {
        Remove(go, from);
        Add(go, to);
    }

    public GameObject? First(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) return null;
        foreach (var g in bucket.Items) if (!g.IsDestroyed && g.ActiveInHierarchy) return g;
        return null;
    }

    public List<GameObject> All(string tag)
    {
        var result = new List<GameObject>();
        if (_byTag.TryGetValue(tag, out var bucket))
            foreach (var g in bucket.Items) if (!g.IsDestroyed && g.ActiveInHierarchy) result.Add(g);
        return result;
    }

    /// <summary>Live, active objects with the tag in creation order, without making a list.</summary>
    public TaggedObjects Each(string tag) => new(_byTag.TryGetValue(tag, out var bucket) ? bucket.Items : null);
}

/// <summary>
/// The live, active objects of one tag in creation order. A foreach over it allocates nothing (sounds count
/// their playing copies this way for every hit); do not tag objects while walking.
/// </summary>
public readonly struct TaggedObjects : IEnumerable<GameObject>
{
    private readonly List<GameObject>? _items;

    internal TaggedObjects(List<GameObject>? items) => _items = items;

    public Enumerator GetEnumerator() => new(_items);
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly List<GameObject>? _items;
        private int _i;

        internal Enumerator(List<GameObject>? items) { _items = items; _i = -1; Current = null!; }

        public GameObject Current { get; private set; }
        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_items == null) return false;
            while (++_i < _items.Count)
            {
                var g = _items[_i];
                if (!g.IsDestroyed && g.ActiveInHierarchy) { Current = g; return true; }
            }
            return false;
        }

        public void Reset() => _i = -1;
        public readonly void Dispose() { }
    }
}

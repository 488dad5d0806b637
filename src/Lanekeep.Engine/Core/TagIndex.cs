namespace Lanekeep.Engine;

/// <summary>Objects by tag, in creation order, so tag searches do not walk the whole scene.</summary>
internal sealed class TagIndex
{
    internal sealed class Bucket
    {
        public readonly List<GameObject> Items = new();
        /// <summary>
        /// Each entry's id when it was listed, in rising order. An object that took a new id since (one used again)
        /// is listed anew at its new place, and its old entry no longer counts.
        /// </summary>
        public readonly List<long> Ids = new();
        /// <summary>Destroyed or renewed objects still in <see cref="Items"/>; searches skip them, and they are swept out in bulk.</summary>
        public int Dead;

        public bool Counts(int i)
        {
            var g = Items[i];
            return Ids[i] == g.InstanceId && !g.IsDestroyed && g.ActiveInHierarchy;
        }

        public void NoteDead()
        {
            // Untagged holds nearly every object of the scene: removing one by one would shift it each time. Swept
            // once an eighth is dead, the list stays near its live size (objects used again leave one entry each life).
            if (++Dead <= 64 || Dead * 8 <= Items.Count) return;
            int n = 0;
            for (int i = 0; i < Items.Count; i++)
            {
                var g = Items[i];
                if (g.IsDestroyed || Ids[i] != g.InstanceId) continue;
                Items[n] = g;
                Ids[n] = Ids[i];
                n++;
            }
            Items.RemoveRange(n, Items.Count - n);
            Ids.RemoveRange(n, Ids.Count - n);
            Dead = 0;
        }
    }

    private readonly Dictionary<string, Bucket> _byTag = new();

    public void Add(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) _byTag[tag] = bucket = new Bucket();
        var ids = bucket.Ids;
        long id = go.InstanceId;
        // Keep creation order even when a tag is set later.
        int i = ids.Count;
        while (i > 0 && ids[i - 1] > id) i--;
        bucket.Items.Insert(i, go);
        ids.Insert(i, id);
    }

    public void Remove(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) return;
        if (go.IsDestroyed) { bucket.NoteDead(); return; }
        int at = IndexOf(bucket, go, go.InstanceId);
        if (at < 0) return;
        bucket.Items.RemoveAt(at);
        bucket.Ids.RemoveAt(at);
    }

    /// <summary>An object took a new id (it is used again): listed at its new place, as a new object would be.</summary>
    public void Renewed(GameObject go, long oldId)
    {
        if (!_byTag.TryGetValue(go.Tag, out var bucket)) { Add(go, go.Tag); return; }
        int at = IndexOf(bucket, go, oldId);
        if (at >= 0 && at == bucket.Items.Count - 1)
        {
            // The newest already: the entry takes the new id where it is.
            bucket.Ids[at] = go.InstanceId;
            return;
        }
        Add(go, go.Tag);
        if (at >= 0) bucket.NoteDead();
    }

    /// <summary>The object's entry under <paramref name="id"/>, found by halving since the list is in creation order.</summary>
    private static int IndexOf(Bucket bucket, GameObject go, long id)
    {
        var ids = bucket.Ids;
        int lo = 0, hi = ids.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long m = ids[mid];
            if (m == id) return ReferenceEquals(bucket.Items[mid], go) ? mid : -1;
            if (m < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    public void Move(GameObject go, string from, string to)
    {
        Remove(go, from);
        Add(go, to);
    }

    public GameObject? First(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket)) return null;
        for (int i = 0; i < bucket.Items.Count; i++) if (bucket.Counts(i)) return bucket.Items[i];
        return null;
    }

    public List<GameObject> All(string tag)
    {
        var result = new List<GameObject>();
        if (_byTag.TryGetValue(tag, out var bucket))
            for (int i = 0; i < bucket.Items.Count; i++) if (bucket.Counts(i)) result.Add(bucket.Items[i]);
        return result;
    }

    /// <summary>Live, active objects with the tag in creation order, without making a list.</summary>
    public TaggedObjects Each(string tag) => new(_byTag.TryGetValue(tag, out var bucket) ? bucket : null);
}

/// <summary>
/// The live, active objects of one tag in creation order. A foreach over it allocates nothing (sounds count
/// their playing copies this way for every hit); do not tag objects while walking.
/// </summary>
public readonly struct TaggedObjects : IEnumerable<GameObject>
{
    private readonly TagIndex.Bucket? _items;

    internal TaggedObjects(TagIndex.Bucket? items) => _items = items;

    public Enumerator GetEnumerator() => new(_items);
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly TagIndex.Bucket? _items;
        private int _i;

        internal Enumerator(TagIndex.Bucket? items) { _items = items; _i = -1; Current = null!; }

        public GameObject Current { get; private set; }
        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_items == null) return false;
            while (++_i < _items.Items.Count)
                if (_items.Counts(_i)) { Current = _items.Items[_i]; return true; }
            return false;
        }

        public void Reset() => _i = -1;
        public readonly void Dispose() { }
    }
}

using System.Numerics;
using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>
/// Trigger-only 2D physics: after each physics step, boxes whose layers may meet and that overlap are in
/// contact. New contacts send OnTriggerEnter and ended ones OnTriggerExit to every component of both
/// objects, in a fixed order (by the pair's creation ids), so runs are reproducible.
/// </summary>
public sealed class Physics2D
{
    private readonly World _world;
    private readonly List<BoxCollider2D> _colliders = new();
    private readonly bool[] _matrix = new bool[32 * 32];
    private HashSet<(long, long)> _contacts = new();
    private HashSet<(long, long)> _next = new();
    private readonly Dictionary<(long, long), (BoxCollider2D a, BoxCollider2D b)> _pairs = new();
    private readonly List<(BoxCollider2D a, BoxCollider2D b)> _pendingExits = new();

    // Scratch for the sweep.
    private Entry[] _entries = new Entry[64];
    private readonly List<(long, long)> _events = new();

    private struct Entry
    {
        public BoxCollider2D Col;
        public Vector2 Min, Max;
        public int Layer;
    }

    internal Physics2D(World world)
    {
        _world = world;
        Array.Fill(_matrix, true);
    }

    /// <summary>Pairs tested in the last step (broad-phase candidates), for measurement.</summary>
    public int LastCandidatePairs { get; private set; }
    public int ContactCount => _contacts.Count;
    public int ColliderCount => _colliders.Count;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        _matrix[a * 32 + b] = collide;
        _matrix[b * 32 + a] = collide;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);
    public bool LayersCollide(int a, int b) => _matrix[a * 32 + b];

    internal void Register(BoxCollider2D c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Unregister(BoxCollider2D c)
    {
        EndContactsOf(c);
        if (c.Slot < 0) return;
        int i = c.Slot;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].Slot = i;
        _colliders.RemoveAt(last);
        c.Slot = -1;
    }

    /// <summary>A collider switched off leaves its contacts now; the other side hears the leave at the next step.</summary>
    internal void OnColliderDisabled(BoxCollider2D c) => EndContactsOf(c);

    private void EndContactsOf(BoxCollider2D c)
    {
        if (_contacts.Count == 0) return;
        List<(long, long)>? gone = null;
        foreach (var key in _contacts)
            if (key.Item1 == c.InstanceId || key.Item2 == c.InstanceId) (gone ??= new()).Add(key);
        if (gone == null) return;
        gone.Sort();
        foreach (var key in gone)
        {
            _contacts.Remove(key);
            if (_pairs.Remove(key, out var p)) _pendingExits.Add(p);
        }
    }

    internal void Clear()
    {
        foreach (var c in _colliders) c.Slot = -1;
        _colliders.Clear();
        _contacts.Clear();
        _pairs.Clear();
        _pendingExits.Clear();
    }

    internal void Step()
    {
        if (_pendingExits.Count > 0)
        {
            var exits = _pendingExits.ToArray();
            _pendingExits.Clear();
            foreach (var (a, b) in exits) Deliver(a, b, enter: false);
        }

        int n = 0;
        if (_entries.Length < _colliders.Count) _entries = new Entry[_colliders.Count * 2];
        foreach (var c in _colliders)
        {
            if (!c.IsLive) continue;
            var (min, max) = c.WorldBounds();
            _entries[n++] = new Entry { Col = c, Min = min, Max = max, Layer = c.GameObject.Layer };
        }
        Array.Sort(_entries, 0, n, MinXComparer.Instance);

        _next.Clear();
        int candidates = 0;
        for (int i = 0; i < n; i++)
        {
            ref var a = ref _entries[i];
            for (int j = i + 1; j < n; j++)
            {
                ref var b = ref _entries[j];
                if (b.Min.X > a.Max.X) break;
                candidates++;
                if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y) continue;
                if (!_matrix[a.Layer * 32 + b.Layer]) continue;
                if (ReferenceEquals(a.Col.GameObject, b.Col.GameObject)) continue;
                var key = a.Col.InstanceId < b.Col.InstanceId ? (a.Col.InstanceId, b.Col.InstanceId) : (b.Col.InstanceId, a.Col.InstanceId);
                _next.Add(key);
                if (!_pairs.ContainsKey(key))
                    _pairs[key] = a.Col.InstanceId < b.Col.InstanceId ? (a.Col, b.Col) : (b.Col, a.Col);
            }
        }
        LastCandidatePairs = candidates;
        for (int i = 0; i < n; i++) _entries[i].Col = null!;

        _events.Clear();
        foreach (var key in _contacts) if (!_next.Contains(key)) _events.Add(key);
        _events.Sort();
        var exitsNow = new List<(BoxCollider2D, BoxCollider2D)>(_events.Count);
        foreach (var key in _events) if (_pairs.Remove(key, out var p)) exitsNow.Add(p);

        _events.Clear();
        foreach (var key in _next) if (!_contacts.Contains(key)) _events.Add(key);
        _events.Sort();
        var entersNow = new List<(BoxCollider2D, BoxCollider2D)>(_events.Count);
        foreach (var key in _events) entersNow.Add(_pairs[key]);

        (_contacts, _next) = (_next, _contacts);

        foreach (var (a, b) in exitsNow) Deliver(a, b, enter: false);
        foreach (var (a, b) in entersNow)
        {
            // An earlier callback of this step may have ended the contact already.
            var key = (a.InstanceId, b.InstanceId);
            if (!_contacts.Contains(key)) continue;
            Deliver(a, b, enter: true);
        }
    }

    private static void Deliver(BoxCollider2D a, BoxCollider2D b, bool enter)
    {
        Send(a, b, enter);
        Send(b, a, enter);
    }

    private static void Send(BoxCollider2D self, BoxCollider2D other, bool enter)
    {
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        foreach (var comp in go.Components.ToArray())
        {
            if (comp.IsDestroyed) continue;
            var (hasEnter, hasExit) = TriggerOverrides(comp.GetType());
            if (enter ? !hasEnter : !hasExit) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception e) { go.World.Report(e, comp, enter ? "OnTriggerEnter" : "OnTriggerExit"); }
        }
    }

    private static readonly Dictionary<Type, (bool, bool)> TriggerCache = new();

    private static (bool enter, bool exit) TriggerOverrides(Type t)
    {
        lock (TriggerCache)
        {
            if (TriggerCache.TryGetValue(t, out var v)) return v;
            bool Has(string m) => t.GetMethod(m, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(BoxCollider2D) })?.DeclaringType != typeof(Component);
            v = (Has(nameof(Component.OnTriggerEnter)), Has(nameof(Component.OnTriggerExit)));
            TriggerCache[t] = v;
            return v;
        }
    }

    /// <summary>Live colliders containing the point whose layer is in the mask, in creation order.</summary>
    public List<BoxCollider2D> OverlapPointAll(Vector2 point, int layerMask = ~0)
    {
        var result = new List<BoxCollider2D>();
        foreach (var c in _colliders)
            if (c.IsLive && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.OverlapPoint(point)) result.Add(c);
        result.Sort(static (x, y) => x.InstanceId.CompareTo(y.InstanceId));
        return result;
    }

    public BoxCollider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    private sealed class MinXComparer : IComparer<Entry>
    {
        public static readonly MinXComparer Instance = new();
        public int Compare(Entry a, Entry b)
        {
            int c = a.Min.X.CompareTo(b.Min.X);
            return c != 0 ? c : a.Col.InstanceId.CompareTo(b.Col.InstanceId);
        }
    }
}

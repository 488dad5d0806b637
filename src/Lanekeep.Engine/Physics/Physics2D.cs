using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// Trigger-only 2D physics: after each physics step, boxes whose layers may meet and that overlap are in
/// contact. New contacts send OnTriggerEnter and ended ones OnTriggerExit to every component of both
/// objects, in a fixed order (by the pair's creation ids), so runs are reproducible.
/// </summary>
public sealed class Physics2D
{
    private readonly List<BoxCollider2D> _colliders = new();
    private readonly bool[] _matrix = new bool[32 * 32];
    private HashSet<(long, long)> _contacts = new();
    private HashSet<(long, long)> _next = new();
    private readonly Dictionary<(long, long), (BoxCollider2D a, BoxCollider2D b)> _pairs = new();
    private List<(BoxCollider2D a, BoxCollider2D b)> _pendingExits = new(), _exitsDelivering = new();

    // Scratch for the sweep.
    private Entry[] _entries = new Entry[64];
    /// <summary>How many of <see cref="_entries"/> hold last step's boxes in sweep order.</summary>
    private int _sorted;
    private int _stepId = 1;
    private readonly List<(long, long)> _events = new();
    private readonly List<(long, long)> _gone = new();
    /// <summary>Per layer, indices into the sweep-ordered entries.</summary>
    private readonly List<int>[] _byLayer = Enumerable.Range(0, 32).Select(_ => new List<int>()).ToArray();
    private readonly List<(BoxCollider2D, BoxCollider2D)> _exitsNow = new(), _entersNow = new();

    private struct Entry
    {
        public BoxCollider2D Col;
        public Vector2 Min, Max;
        public int Layer;
    }

    internal Physics2D()
    {
        Array.Fill(_matrix, true);
    }

    /// <summary>Pairs tested in the last step (broad-phase candidates), for measurement.</summary>
    public int LastCandidatePairs { get; private set; }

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
        // Most boxes that go (spent projectiles, far units) touch nothing: no need to look through every contact.
        if (_contacts.Count == 0 || c.Contacts <= 0) return;
        var gone = _gone;
        gone.Clear();
        foreach (var key in _contacts)
            if (key.Item1 == c.InstanceId || key.Item2 == c.InstanceId) gone.Add(key);
        gone.Sort();
        foreach (var key in gone)
        {
            _contacts.Remove(key);
            if (_pairs.Remove(key, out var p))
            {
                p.a.Contacts--;
                p.b.Contacts--;
                _pendingExits.Add(p);
            }
        }
        c.Contacts = 0;
        gone.Clear();
    }

    internal void Clear()
    {
        foreach (var c in _colliders) c.Slot = -1;
        Array.Clear(_entries);
        _sorted = 0;
        _colliders.Clear();
        _contacts.Clear();
        _pairs.Clear();
        _pendingExits.Clear();
    }

    internal void Step()
    {
        if (_pendingExits.Count > 0)
        {
            // Leaves heard now may end more contacts; those wait for the next step.
            (_pendingExits, _exitsDelivering) = (_exitsDelivering, _pendingExits);
            foreach (var (a, b) in _exitsDelivering) Deliver(a, b, enter: false);
            _exitsDelivering.Clear();
        }

        // The entries stay in last step's order: boxes move little between steps, so an insertion sort puts
        // them back in order in about one pass where a full sort would start from scratch.
        if (_entries.Length < _colliders.Count) Array.Resize(ref _entries, _colliders.Count * 2);
        int n = 0;
        for (int i = 0; i < _sorted; i++)
        {
            var c = _entries[i].Col;
            if (c.Slot < 0 || c.SortedStep == _stepId || !c.IsLive) continue;
            c.SortedStep = _stepId;
            Measure(ref _entries[n++], c);
        }
        foreach (var c in _colliders)
        {
            if (c.SortedStep == _stepId || !c.IsLive) continue;
            c.SortedStep = _stepId;
            Measure(ref _entries[n++], c);
        }
        for (int i = n; i < _sorted; i++) _entries[i] = default;
        _sorted = n;
        _stepId++;
        for (int i = 1; i < n; i++)
        {
            if (!Before(in _entries[i], in _entries[i - 1])) continue;
            var e = _entries[i];
            int j = i - 1;
            do { _entries[j + 1] = _entries[j]; j--; }
            while (j >= 0 && Before(in e, in _entries[j]));
            _entries[j + 1] = e;
        }

        _next.Clear();
        for (int i = 0; i < n; i++) _entries[i].Col.Contacts = 0;
        // Each layer keeps its boxes in sweep order; only layers that may meet are swept against each other,
        // so a crowd of units that never meet one another costs nothing however tightly it stands.
        for (int l = 0; l < 32; l++) _byLayer[l].Clear();
        for (int i = 0; i < n; i++) _byLayer[_entries[i].Layer].Add(i);
        int candidates = 0;
        for (int la = 0; la < 32; la++)
        {
            var a = _byLayer[la];
            if (a.Count == 0) continue;
            for (int lb = la; lb < 32; lb++)
            {
                if (!_matrix[la * 32 + lb] || _byLayer[lb].Count == 0) continue;
                candidates += la == lb ? SweepWithin(a) : SweepBetween(a, _byLayer[lb]);
            }
        }
        LastCandidatePairs = candidates;

        _events.Clear();
        foreach (var key in _contacts) if (!_next.Contains(key)) _events.Add(key);
        _events.Sort();
        var exitsNow = _exitsNow;
        exitsNow.Clear();
        foreach (var key in _events) if (_pairs.Remove(key, out var p)) exitsNow.Add(p);

        _events.Clear();
        foreach (var key in _next) if (!_contacts.Contains(key)) _events.Add(key);
        _events.Sort();
        var entersNow = _entersNow;
        entersNow.Clear();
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
        exitsNow.Clear();
        entersNow.Clear();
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
        int hook = enter ? Component.HookTriggerEnter : Component.HookTriggerExit;
        using var snapshot = new Snapshot<Component>(go.Components);
        foreach (var comp in snapshot.Items)
        {
            if (comp.IsDestroyed || (comp.Hooks & hook) == 0) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception e) { go.World.Report(e, comp, enter ? "OnTriggerEnter" : "OnTriggerExit"); }
        }
    }

    /// <summary>Live colliders containing the point whose layer is in the mask, in creation order.</summary>
    public List<BoxCollider2D> OverlapPointAll(Vector2 point, int layerMask = ~0)
    {
        var result = new List<BoxCollider2D>();
        OverlapPointAll(point, result, layerMask: layerMask);
        return result;
    }

    /// <summary>
    /// The same into a list the caller keeps (emptied first), for a query made every frame; <paramref name="where"/>
    /// picks the colliders worth measuring (tested before their bounds are worked out).
    /// </summary>
    public void OverlapPointAll(Vector2 point, List<BoxCollider2D> into, Predicate<BoxCollider2D>? where = null, int layerMask = ~0)
    {
        into.Clear();
        foreach (var c in _colliders)
            if (c.IsLive && (layerMask & (1 << c.GameObject.Layer)) != 0 && (where == null || where(c)) && c.OverlapPoint(point)) into.Add(c);
        into.Sort(static (x, y) => x.InstanceId.CompareTo(y.InstanceId));
    }

    public BoxCollider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    private int SweepWithin(List<int> list)
    {
        int candidates = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var a = ref _entries[list[i]];
            for (int j = i + 1; j < list.Count; j++)
            {
                ref var b = ref _entries[list[j]];
                if (b.Min.X > a.Max.X) break;
                candidates++;
                Test(ref a, ref b);
            }
        }
        return candidates;
    }

    /// <summary>Both lists in sweep order: each pair is met once, from the box that comes first.</summary>
    private int SweepBetween(List<int> left, List<int> right)
    {
        int candidates = 0, i = 0, j = 0;
        while (i < left.Count && j < right.Count)
        {
            bool fromLeft = left[i] < right[j];
            var (mine, other, start) = fromLeft ? (left, right, j) : (right, left, i);
            ref var a = ref _entries[mine[fromLeft ? i : j]];
            for (int k = start; k < other.Count; k++)
            {
                ref var b = ref _entries[other[k]];
                if (b.Min.X > a.Max.X) break;
                candidates++;
                Test(ref a, ref b);
            }
            if (fromLeft) i++;
            else j++;
        }
        return candidates;
    }

    private void Test(ref Entry a, ref Entry b)
    {
        if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y) return;
        if (ReferenceEquals(a.Col.GameObject, b.Col.GameObject)) return;
        var key = a.Col.InstanceId < b.Col.InstanceId ? (a.Col.InstanceId, b.Col.InstanceId) : (b.Col.InstanceId, a.Col.InstanceId);
        if (_next.Add(key)) { a.Col.Contacts++; b.Col.Contacts++; }
        if (!_pairs.ContainsKey(key))
            _pairs[key] = a.Col.InstanceId < b.Col.InstanceId ? (a.Col, b.Col) : (b.Col, a.Col);
    }

    private static void Measure(ref Entry e, BoxCollider2D c)
    {
        var (min, max) = c.WorldBounds();
        e = new Entry { Col = c, Min = min, Max = max, Layer = c.GameObject.Layer };
    }

    /// <summary>Sweep order: left edge, then creation.</summary>
    private static bool Before(in Entry a, in Entry b)
    {
        int c = a.Min.X.CompareTo(b.Min.X);
        return c != 0 ? c < 0 : a.Col.InstanceId < b.Col.InstanceId;
    }
}

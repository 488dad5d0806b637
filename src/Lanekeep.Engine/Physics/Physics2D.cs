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
    /// <summary>Bit per layer that meets at least one layer: boxes of the others never take part in a sweep.</summary>
    private uint _meeting = uint.MaxValue;

    /// <summary>A box as measured this step, in a flat array so the sweep never follows a reference.</summary>
    private struct Box
    {
        public Vector2 Min, Max;
        public long Id, ObjectId;
        public int Layer, Slot;
        public bool InSweep;
        /// <summary>Same place, size and layer as last step, with no contact ended since: its pairs with other still boxes stand as they were.</summary>
        public bool Still;
        /// <summary>Lost a contact since last step, so its pairs are tested anew.</summary>
        public bool Fresh;
    }

    private sealed class Contact
    {
        public BoxCollider2D A = null!, B = null!;
        public PairKey Key;
        public int SlotA, SlotB;
        /// <summary>The step that last found the pair touching.</summary>
        public int Step;
        /// <summary>Place in the list of every contact.</summary>
        public int Index;
        public bool Alive;
        /// <summary>The step that found it ended (it is met from both of its boxes).</summary>
        public int Left;
    }

    /// <summary>A collider's contact with the collider in slot <see cref="Other"/>: a pair is found by scanning the shorter of its two lists.</summary>
    private struct Touch
    {
        public int Other;
        public Contact Contact;
    }

    /// <summary>A pair of collider ids, lower first; sorting by it orders events by the pair's creation.</summary>
    private readonly struct PairKey(long lo, long hi) : IComparable<PairKey>
    {
        public readonly long Lo = lo, Hi = hi;
        public int CompareTo(PairKey o) => Lo != o.Lo ? Lo.CompareTo(o.Lo) : Hi.CompareTo(o.Hi);
    }

    // By collider slot (the collider's place in _colliders): measured box, place in the sweep order, contacts.
    private Box[] _boxes = new Box[64];
    private int[] _orderOf = new int[64];
    private List<Touch>?[] _touching = new List<Touch>?[64];

    /// <summary>Slots in last step's sweep order (-1: the collider left); boxes move little, so it is nearly right next step.</summary>
    private int[] _order = new int[64], _orderNext = new int[64];
    private int _orderCount;
    private Box[] _sweep = new Box[64];
    private int _step;
    private bool _matrixChanged;

    /// <summary>Every contact, with the step that last saw it.</summary>
    private readonly List<Contact> _contacts = new();
    private readonly Stack<Contact> _spare = new();
    private readonly List<Contact> _entered = new(), _left = new();
    private readonly List<Contact> _gone = new();
    private List<Leave> _pendingExits = new(), _exitsDelivering = new();

    /// <summary>A contact ended by a box switched off, heard at the next step; a parked box's own side hears nothing.</summary>
    private struct Leave
    {
        public BoxCollider2D A, B;
        public bool MuteA, MuteB;
    }
    /// <summary>Per layer, places in the sweep order.</summary>
    private readonly List<int>[] _byLayer = Enumerable.Range(0, 32).Select(_ => new List<int>()).ToArray();
    private readonly List<(BoxCollider2D, BoxCollider2D)> _exitsNow = new();
    private readonly List<Contact> _entersNow = new();
    private static readonly Comparison<Contact> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    internal Physics2D()
    {
        Array.Fill(_matrix, true);
    }

    /// <summary>Pairs tested in the last step (broad-phase candidates), for measurement.</summary>
    public int LastCandidatePairs { get; private set; }

    /// <summary>Pairs in contact after the last step, for measurement.</summary>
    public int ContactCount => _contacts.Count;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        _matrix[a * 32 + b] = collide;
        _matrix[b * 32 + a] = collide;
        _matrixChanged = true;
        _meeting = 0;
        for (int l = 0; l < 32; l++)
            for (int k = 0; k < 32; k++)
                if (_matrix[l * 32 + k]) { _meeting |= 1u << l; break; }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);
    public bool LayersCollide(int a, int b) => _matrix[a * 32 + b];

    internal void Register(BoxCollider2D c)
    {
        if (c.Slot >= 0) return;
        int slot = _colliders.Count;
        if (slot >= _boxes.Length)
        {
            int size = _boxes.Length * 2;
            Array.Resize(ref _boxes, size);
            Array.Resize(ref _orderOf, size);
            Array.Resize(ref _touching, size);
        }
        c.Slot = slot;
        c.LayerNow = c.GameObject.Layer;
        c.ObjectId = c.GameObject.InstanceId;
        _colliders.Add(c);
        _boxes[slot] = default;
        _orderOf[slot] = -1;
    }

    internal void Unregister(BoxCollider2D c)
    {
        EndContactsOf(c);
        if (c.Slot < 0) return;
        int i = c.Slot;
        int last = _colliders.Count - 1;
        if (_orderOf[i] >= 0) _order[_orderOf[i]] = -1;
        _orderOf[i] = -1;
        if (i != last)
        {
            // The last collider takes the freed slot, with its box, its place in the order and its contacts.
            var moved = _colliders[last];
            _colliders[i] = moved;
            moved.Slot = i;
            _boxes[i] = _boxes[last];
            _boxes[i].Slot = i;
            int at = _orderOf[last];
            _orderOf[i] = at;
            if (at >= 0) _order[at] = i;
            _orderOf[last] = -1;
            (_touching[i], _touching[last]) = (_touching[last], _touching[i]);
            if (_touching[i] is { } moves)
                foreach (var t in moves)
                {
                    var rec = t.Contact;
                    if (rec.SlotA == last) rec.SlotA = i;
                    if (rec.SlotB == last) rec.SlotB = i;
                    var theirs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touching[t.Other]);
                    for (int k = 0; k < theirs.Length; k++)
                        if (ReferenceEquals(theirs[k].Contact, rec)) { theirs[k].Other = i; break; }
                }
        }
        _colliders.RemoveAt(last);
        c.Slot = -1;
    }

    /// <summary>
    /// A parked box hears none of the leaves its switching off left for the next step, as a destroyed one would
    /// not, even if it is back in play by then; the other side still hears them.
    /// </summary>
    internal void MuteLeavesOf(BoxCollider2D c)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pendingExits);
        for (int i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i].A, c)) span[i].MuteA = true;
            if (ReferenceEquals(span[i].B, c)) span[i].MuteB = true;
        }
    }

    /// <summary>A collider switched off leaves its contacts now; the other side hears the leave at the next step.</summary>
    internal void OnColliderDisabled(BoxCollider2D c) => EndContactsOf(c);

    private void EndContactsOf(BoxCollider2D c)
    {
        // Each collider knows its own contacts: a box that goes looks at those only, not at every contact.
        if (c.Slot < 0 || _touching[c.Slot] is not { Count: > 0 } mine) return;
        var gone = _gone;
        gone.Clear();
        foreach (var t in mine) gone.Add(t.Contact);
        mine.Clear();
        _boxes[c.Slot].Fresh = true;
        gone.Sort(ByKey);
        foreach (var rec in gone)
        {
            Unlink(rec.SlotA == c.Slot ? rec.SlotB : rec.SlotA, rec);
            Forget(rec);
            _pendingExits.Add(new Leave { A = rec.A, B = rec.B });
            Recycle(rec);
        }
        gone.Clear();
    }

    private void Unlink(int slot, Contact rec)
    {
        var list = _touching[slot];
        if (list == null) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int k = 0; k < span.Length; k++)
        {
            if (!ReferenceEquals(span[k].Contact, rec)) continue;
            span[k] = span[^1];
            list.RemoveAt(list.Count - 1);
            return;
        }
    }

    /// <summary>Takes a contact out of the list of every contact (its place goes to the last one).</summary>
    private void Forget(Contact rec)
    {
        int i = rec.Index, last = _contacts.Count - 1;
        var moved = _contacts[last];
        _contacts[i] = moved;
        moved.Index = i;
        _contacts.RemoveAt(last);
        rec.Alive = false;
    }

    private void Recycle(Contact rec)
    {
        rec.A = rec.B = null!;
        _spare.Push(rec);
    }

    internal void Clear()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Slot = -1;
            _touching[i]?.Clear();
            _orderOf[i] = -1;
        }
        Array.Clear(_boxes);
        Array.Clear(_sweep);
        _orderCount = 0;
        _colliders.Clear();
        foreach (var rec in _contacts) rec.Alive = false;
        _contacts.Clear();
        _pendingExits.Clear();
    }

    internal void Step()
    {
        if (_pendingExits.Count > 0)
        {
            // Leaves heard now may end more contacts; those wait for the next step.
            (_pendingExits, _exitsDelivering) = (_exitsDelivering, _pendingExits);
            foreach (var l in _exitsDelivering)
            {
                if (!l.MuteA) Send(l.A, l.B, enter: false);
                if (!l.MuteB) Send(l.B, l.A, enter: false);
            }
            _exitsDelivering.Clear();
        }
        _step++;

        // Measure in slot order: the colliders lie in memory about as they were made, so this walk reads them
        // in a row where the sweep order would jump about.
        int count = _colliders.Count;
        bool recheck = _matrixChanged;
        _matrixChanged = false;
        for (int s = 0; s < count; s++)
        {
            var c = _colliders[s];
            ref var box = ref _boxes[s];
            int layer = c.LayerNow;
            if (!c.IsLive || (_meeting & (1u << layer)) == 0) { box.InSweep = box.Still = box.Fresh = false; continue; }
            var (min, max) = c.WorldBounds();
            box.Still = box.InSweep && !box.Fresh && !recheck && box.Min == min && box.Max == max && box.Layer == layer;
            box.Fresh = false;
            box.Min = min;
            box.Max = max;
            box.Id = c.InstanceId;
            box.ObjectId = c.ObjectId;
            box.Layer = layer;
            box.Slot = s;
            box.InSweep = true;
        }

        // Last step's order, less the boxes that left, then the new ones; an insertion pass puts the few that
        // moved past a neighbour back in order where a full sort would start from scratch.
        if (_orderNext.Length < count)
        {
            _orderNext = new int[count * 2];
            Array.Resize(ref _order, count * 2);
        }
        var next = _orderNext;
        int n = 0;
        for (int p = 0; p < _orderCount; p++)
        {
            int s = _order[p];
            if (s < 0) continue;
            if (!_boxes[s].InSweep) { _orderOf[s] = -1; continue; }
            _orderOf[s] = n;
            next[n++] = s;
        }
        for (int s = 0; s < count; s++)
        {
            if (!_boxes[s].InSweep || _orderOf[s] >= 0) continue;
            _orderOf[s] = n;
            next[n++] = s;
        }
        (_order, _orderNext) = (next, _order);
        _orderCount = n;
        var order = _order;
        var boxes = _boxes;
        for (int i = 1; i < n; i++)
        {
            int si = order[i];
            if (!Before(in boxes[si], in boxes[order[i - 1]])) continue;
            int j = i - 1;
            do { order[j + 1] = order[j]; j--; }
            while (j >= 0 && Before(in boxes[si], in boxes[order[j]]));
            order[j + 1] = si;
        }
        if (_sweep.Length < n) _sweep = new Box[n * 2];
        for (int l = 0; l < 32; l++) _byLayer[l].Clear();
        for (int p = 0; p < n; p++)
        {
            int s = order[p];
            _orderOf[s] = p;
            _sweep[p] = boxes[s];
            _byLayer[boxes[s].Layer].Add(p);
        }

        // Each layer keeps its boxes in sweep order; only layers that may meet are swept against each other,
        // so a crowd of units that never meet one another costs nothing however tightly it stands.
        _entered.Clear();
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

        // Contacts no pair of this step renewed have ended; events go out in the pairs' creation order.
        // Pairs of two still boxes were not looked at, and stand.
        // Only a box that is not still can have lost a contact: look through those boxes' own contacts.
        _left.Clear();
        for (int s = 0; s < count; s++)
        {
            if (boxes[s].Still || _touching[s] is not { Count: > 0 } mine) continue;
            foreach (var t in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mine))
            {
                var rec = t.Contact;
                if (rec.Step == _step || rec.Left == _step) continue;
                rec.Left = _step;
                _left.Add(rec);
            }
        }
        _left.Sort(ByKey);
        var exitsNow = _exitsNow;
        exitsNow.Clear();
        foreach (var rec in _left)
        {
            Unlink(rec.SlotA, rec);
            Unlink(rec.SlotB, rec);
            Forget(rec);
            exitsNow.Add((rec.A, rec.B));
            Recycle(rec);
        }
        _left.Clear();
        _entered.Sort(ByKey);
        var entersNow = _entersNow;
        entersNow.Clear();
        entersNow.AddRange(_entered);
        _entered.Clear();

        foreach (var (a, b) in exitsNow) Deliver(a, b, enter: false);
        foreach (var rec in entersNow)
        {
            // An earlier callback of this step may have ended the contact already.
            if (!rec.Alive) continue;
            Deliver(rec.A, rec.B, enter: true);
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
        var sweep = _sweep;
        for (int i = 0; i < list.Count; i++)
        {
            ref var a = ref sweep[list[i]];
            for (int j = i + 1; j < list.Count; j++)
            {
                ref var b = ref sweep[list[j]];
                if (b.Min.X > a.Max.X) break;
                if (a.Still && b.Still) continue;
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
        var sweep = _sweep;
        while (i < left.Count && j < right.Count)
        {
            bool fromLeft = left[i] < right[j];
            var (mine, other, start) = fromLeft ? (left, right, j) : (right, left, i);
            ref var a = ref sweep[mine[fromLeft ? i : j]];
            for (int k = start; k < other.Count; k++)
            {
                ref var b = ref sweep[other[k]];
                if (b.Min.X > a.Max.X) break;
                if (a.Still && b.Still) continue;
                candidates++;
                Test(ref a, ref b);
            }
            if (fromLeft) i++;
            else j++;
        }
        return candidates;
    }

    private void Test(ref Box a, ref Box b)
    {
        if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y) return;
        if (a.ObjectId == b.ObjectId) return;
        int sa = a.Slot, sb = b.Slot;
        var la = _touching[sa];
        var lb = _touching[sb];
        if (la is { Count: > 0 } && lb is { Count: > 0 })
        {
            // Touching last step? The shorter of the two contact lists tells.
            var (list, other) = la.Count <= lb.Count ? (la, sb) : (lb, sa);
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            for (int k = 0; k < span.Length; k++)
                if (span[k].Other == other) { span[k].Contact.Step = _step; return; }
        }
        bool aFirst = a.Id < b.Id;
        var rec = _spare.Count > 0 ? _spare.Pop() : new Contact();
        rec.A = _colliders[aFirst ? sa : sb];
        rec.B = _colliders[aFirst ? sb : sa];
        rec.SlotA = aFirst ? sa : sb;
        rec.SlotB = aFirst ? sb : sa;
        rec.Key = aFirst ? new PairKey(a.Id, b.Id) : new PairKey(b.Id, a.Id);
        rec.Step = _step;
        rec.Alive = true;
        rec.Index = _contacts.Count;
        _contacts.Add(rec);
        (la ?? (_touching[sa] = new List<Touch>(8))).Add(new Touch { Other = sb, Contact = rec });
        (lb ?? (_touching[sb] = new List<Touch>(8))).Add(new Touch { Other = sa, Contact = rec });
        _entered.Add(rec);
    }

    /// <summary>Sweep order: left edge, then creation.</summary>
    private static bool Before(in Box a, in Box b)
    {
        int c = a.Min.X.CompareTo(b.Min.X);
        return c != 0 ? c < 0 : a.Id < b.Id;
    }
}

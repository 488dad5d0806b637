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
        /// <summary>Places in the two slots' touch arrays, so either side lets go of it without a search.</summary>
        public int PosA, PosB;
        public bool Alive;
        /// <summary>The step that found it ended (it is met from both of its boxes).</summary>
        public int Left;
        /// <summary>The last step that found it touching where both boxes were not still (a touch is renewed on one side only).</summary>
        public int Renewed;
    }

    /// <summary>A contact beside its key, so sorting compares keys without following the reference.</summary>
    private readonly struct Keyed(Contact rec) : IComparable<Keyed>
    {
        public readonly PairKey Key = rec.Key;
        public readonly Contact Rec = rec;
        public int CompareTo(Keyed o) => Key.CompareTo(o.Key);
        public void Deconstruct(out PairKey key, out Contact rec) => (key, rec) = (Key, Rec);
    }

    /// <summary>A collider's contact with the collider in slot <see cref="Other"/>.</summary>
    private struct Touch
    {
        public int Other;
        /// <summary>The last step that found the pair touching, kept on the side that looked (see <see cref="Contact.Renewed"/>).</summary>
        public int Renewed;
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
    private Touch[]?[] _touching = new Touch[]?[64];
    private int[] _touchCount = new int[64];
    /// <summary>Touch arrays let go by a slot that outgrew them, by size (powers of two from 8), for the next slot that grows.</summary>
    private readonly Stack<Touch[]>[] _spareTouches = Enumerable.Range(0, 31).Select(_ => new Stack<Touch[]>()).ToArray();

    /// <summary>
    /// The contacts of this step's moving boxes by their slot pair (open addressing, emptied by a new stamp): a
    /// moving box's pair is looked up here in one probe or two, however many contacts either box has.
    /// </summary>
    /// <summary>Counts the steps, from 1: a touch renewed in this step carries it.</summary>
    private int _step;
    /// <summary>
    /// Where a mover with many contacts keeps them while it looks for partners: by the other's slot, the serial of
    /// the marking and the touch's place, so each pair it tests is found at once.
    /// </summary>
    private int[] _markSerial = new int[64], _markAt = new int[64];
    private int _marking, _markedSlot = -1;
    /// <summary>Slots whose box is not still and has contacts, found while measuring.</summary>
    private readonly List<int> _movingTouched = new();

    /// <summary>Slots in last step's sweep order (-1: the collider left); boxes move little, so it is nearly right next step.</summary>
    private int[] _order = new int[64], _orderNext = new int[64];
    private int _orderCount;
    private Box[] _sweep = new Box[64];
    /// <summary>A box left its slot or joined since the sweep was built; boxes not still in the last step.</summary>
    private bool _sweepStale, _unordered;
    private int _movedBefore;
    private bool _matrixChanged;

    private int _contactCount;
    private readonly Stack<Contact> _spare = new();
    private readonly List<Keyed> _entered = new(), _left = new();
    private readonly List<Keyed> _gone = new();
    private List<(BoxCollider2D a, BoxCollider2D b)> _pendingExits = new(), _exitsDelivering = new();
    /// <summary>
    /// Counts the gatherings of leaves between steps (from 1); a box muted in the gathering heard next hears
    /// none of it (see <see cref="MuteLeavesOf"/>).
    /// </summary>
    private int _leaveRound = 1;
    /// <summary>A layer's boxes in sweep order, with how far right any of them reaches so far, and which are not still.</summary>
    private sealed class LayerSweep
    {
        /// <summary>Places in the sweep array, rising.</summary>
        public int[] Pos = new int[16];
        public int Count;
        /// <summary>Indices into <see cref="Pos"/> of the boxes that are not still.</summary>
        public int[] Moving = new int[16];
        public int MovingCount;
        /// <summary>The still boxes' places, rising, with the greatest right edge among them up to each: a look back stops where it falls short.</summary>
        public int[] StillPos = new int[16];
        public float[] StillReach = new float[16];
        public int StillCount;

        public void Add(int pos, in Box box)
        {
            if (Count == Pos.Length)
            {
                Array.Resize(ref Pos, Count * 2);
                Array.Resize(ref Moving, Count * 2);
                Array.Resize(ref StillPos, Count * 2);
                Array.Resize(ref StillReach, Count * 2);
            }
            Pos[Count] = pos;
            if (!box.Still) Moving[MovingCount++] = Count;
            else
            {
                StillPos[StillCount] = pos;
                StillReach[StillCount] = StillCount == 0 ? box.Max.X : MathF.Max(StillReach[StillCount - 1], box.Max.X);
                StillCount++;
            }
            Count++;
        }
    }

    private readonly LayerSweep[] _byLayer = Enumerable.Range(0, 32).Select(_ => new LayerSweep()).ToArray();
    private readonly List<(BoxCollider2D, BoxCollider2D)> _exitsNow = new();
    private readonly List<Contact> _entersNow = new();

    internal Physics2D()
    {
        Array.Fill(_matrix, true);
    }

    /// <summary>Pairs tested in the last step (broad-phase candidates), for measurement.</summary>
    public int LastCandidatePairs { get; private set; }

    /// <summary>What the steps so far did, added up, for measurement (take two readings and subtract).</summary>
    public struct StepCounts
    {
        public long Steps;
        /// <summary>Boxes measured, and those not still (moved, resized, new, changed layer, or lost a contact).</summary>
        public long Boxes, Moving;
        /// <summary>Pairs tested, and of those the ones looked up among the watched contacts.</summary>
        public long Candidates, Lookups;
        /// <summary>Contacts of moving boxes watched for ending.</summary>
        public long Watched;
        /// <summary>Contacts begun, ended by a step, and ended by a box switched off, parked or destroyed.</summary>
        public long Entered, Left, LeftSwitchedOff;
    }

    private StepCounts _counts;

    public StepCounts Counts => _counts;

    /// <summary>Pairs in contact after the last step, for measurement.</summary>
    public int ContactCount => _contactCount;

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
            Array.Resize(ref _touchCount, size);
            Array.Resize(ref _markSerial, size);
            Array.Resize(ref _markAt, size);
        }
        c.Slot = slot;
        c.LayerNow = c.GameObject.Layer;
        c.ObjectId = c.GameObject.InstanceId;
        _colliders.Add(c);
        _sweepStale = true;
        _boxes[slot] = default;
        _orderOf[slot] = -1;
    }

    internal void Unregister(BoxCollider2D c)
    {
        EndContactsOf(c);
        if (c.Slot < 0) return;
        int i = c.Slot;
        int last = _colliders.Count - 1;
        _sweepStale = true;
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
            (_touchCount[i], _touchCount[last]) = (_touchCount[last], _touchCount[i]);
            var moves = _touching[i];
            for (int k = 0, m = _touchCount[i]; k < m; k++)
            {
                var rec = moves![k].Contact;
                if (rec.SlotA == last)
                {
                    rec.SlotA = i;
                    _touching[rec.SlotB]![rec.PosB].Other = i;
                }
                else
                {
                    rec.SlotB = i;
                    _touching[rec.SlotA]![rec.PosA].Other = i;
                }
            }
        }
        _colliders.RemoveAt(last);
        c.Slot = -1;
    }

    /// <summary>
    /// A parked box hears none of the leaves its switching off left for the next step, as a destroyed one would
    /// not, even if it is back in play by then; the other side still hears them.
    /// </summary>
    /// <remarks>
    /// Marked on the box, not looked for among the waiting leaves: a parked box has no contacts left, so no leave of
    /// its own can join the gathering after this.
    /// </remarks>
    internal void MuteLeavesOf(BoxCollider2D c) => c.MutedRound = _leaveRound;

    /// <summary>A collider switched off leaves its contacts now; the other side hears the leave at the next step.</summary>
    internal void OnColliderDisabled(BoxCollider2D c) => EndContactsOf(c);

    private void EndContactsOf(BoxCollider2D c)
    {
        // Each collider knows its own contacts: a box that goes looks at those only, not at every contact.
        if (c.Slot < 0 || _touchCount[c.Slot] == 0) return;
        int slot = c.Slot;
        var mine = _touching[slot]!;
        var gone = _gone;
        gone.Clear();
        for (int k = 0, m = _touchCount[slot]; k < m; k++)
        {
            gone.Add(new Keyed(mine[k].Contact));
            mine[k] = default;
        }
        _counts.LeftSwitchedOff += _touchCount[slot];
        _touchCount[slot] = 0;
        _boxes[slot].Fresh = true;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(gone).Sort();
        foreach (var (_, rec) in gone)
        {
            Unlink(rec.SlotA == slot ? rec.SlotB : rec.SlotA, rec);
            Forget(rec);
            _pendingExits.Add((rec.A, rec.B));
            Recycle(rec);
        }
        gone.Clear();
    }

    /// <summary>Takes the contact out of the slot's touch array: the last touch takes its place.</summary>
    private void Unlink(int slot, Contact rec)
    {
        var arr = _touching[slot]!;
        int at = rec.SlotA == slot ? rec.PosA : rec.PosB;
        int last = --_touchCount[slot];
        if (at != last)
        {
            var moved = arr[last];
            arr[at] = moved;
            var other = moved.Contact;
            if (other.SlotA == slot) other.PosA = at;
            else other.PosB = at;
        }
        arr[last] = default;
    }

    /// <summary>Adds a touch to the slot's array, growing it from the spare arrays; returns its place.</summary>
    private int Link(int slot, int other, Contact rec)
    {
        var arr = _touching[slot];
        int n = _touchCount[slot];
        if (arr == null || n == arr.Length)
        {
            int size = arr == null ? 8 : arr.Length * 2;
            var spares = _spareTouches[System.Numerics.BitOperations.Log2((uint)size)];
            var grown = spares.Count > 0 ? spares.Pop() : new Touch[size];
            if (arr != null)
            {
                Array.Copy(arr, grown, n);
                Array.Clear(arr);
                _spareTouches[System.Numerics.BitOperations.Log2((uint)arr.Length)].Push(arr);
            }
            _touching[slot] = arr = grown;
        }
        arr[n] = new Touch { Other = other, Renewed = _step, Contact = rec };
        _touchCount[slot] = n + 1;
        return n;
    }

    private void Forget(Contact rec)
    {
        _contactCount--;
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
            if (_touching[i] is { } arr)
            {
                for (int k = 0; k < _touchCount[i]; k++) arr[k].Contact.Alive = false;
                Array.Clear(arr, 0, _touchCount[i]);
            }
            _touchCount[i] = 0;
            _orderOf[i] = -1;
        }
        Array.Clear(_boxes);
        Array.Clear(_sweep);
        _orderCount = 0;
        _sweepStale = true;
        _colliders.Clear();
        _contactCount = 0;
        _pendingExits.Clear();
        _leaveRound++;
    }

    internal void Step()
    {
        // Every step closes a gathering of leaves, heard or not, so a mute never reaches into the next one.
        int round = _leaveRound++;
        if (_pendingExits.Count > 0)
        {
            // Leaves heard now may end more contacts; those wait for the next step.
            (_pendingExits, _exitsDelivering) = (_exitsDelivering, _pendingExits);
            foreach (var (a, b) in _exitsDelivering)
            {
                if (a.MutedRound != round) Send(a, b, enter: false);
                if (b.MutedRound != round) Send(b, a, enter: false);
            }
            _exitsDelivering.Clear();
        }

        // Measure in slot order: the colliders lie in memory about as they were made, so this walk reads them
        // in a row where the sweep order would jump about.
        int count = _colliders.Count;
        bool recheck = _matrixChanged;
        _matrixChanged = false;
        var movingTouched = _movingTouched;
        movingTouched.Clear();
        var touchCount = _touchCount;
        int moved = 0;
        bool leftSweep = false;
        for (int s = 0; s < count; s++)
        {
            var c = _colliders[s];
            ref var box = ref _boxes[s];
            int layer = c.LayerNow;
            if (!c.IsLive || (_meeting & (1u << layer)) == 0)
            {
                leftSweep |= box.InSweep;
                box.InSweep = box.Still = box.Fresh = false;
                if (touchCount[s] > 0) movingTouched.Add(s);
                continue;
            }
            var (min, max) = c.WorldBounds();
            box.Still = box.InSweep && !box.Fresh && !recheck && box.Min == min && box.Max == max && box.Layer == layer;
            if (!box.Still)
            {
                moved++;
                if (touchCount[s] > 0) movingTouched.Add(s);
            }
            box.Fresh = false;
            box.Min = min;
            box.Max = max;
            box.Id = c.InstanceId;
            box.ObjectId = c.ObjectId;
            box.Layer = layer;
            box.Slot = s;
            box.InSweep = true;
        }

        // Where no box moved, came or went, the order and the sweep stand as they are; the boxes that moved in the
        // last step are only marked still.
        if (moved > 0 || leftSweep || _sweepStale) _unordered = BuildSweep(count);
        else if (_movedBefore > 0) MarkSweepStill();
        _movedBefore = moved;
        _sweepStale = false;
        int n = _orderCount;
        bool unordered = _unordered;

        _counts.Moving += moved;
        _step++;
        _markedSlot = -1;

        // Each layer keeps its boxes in sweep order; only layers that may meet are swept against each other,
        // so a crowd of units that never meet one another costs nothing however tightly it stands. Only the boxes
        // that are not still look for partners, so a pile standing together costs nothing either.
        _entered.Clear();
        int candidates = 0;
        for (int la = 0; la < 32; la++)
        {
            var a = _byLayer[la];
            if (a.Count == 0) continue;
            if (unordered)
            {
                // A box without a place (not a number) breaks the look back; sweep every pair as it comes.
                for (int lb = la; lb < 32; lb++)
                {
                    if (!_matrix[la * 32 + lb] || _byLayer[lb].Count == 0) continue;
                    candidates += la == lb ? SweepWithin(a) : SweepBetween(a, _byLayer[lb]);
                }
                continue;
            }
            if (a.MovingCount > 0) candidates += SweepMoving(la);
        }
        LastCandidatePairs = candidates;
        _counts.Steps++;
        _counts.Boxes += n;
        _counts.Candidates += candidates;


        // Contacts no pair of this step renewed have ended; events go out in the pairs' creation order.
        // Pairs of two still boxes were not looked at, and stand.
        // Only a box that is not still can have lost a contact: its touches not renewed in this step have ended.
        _left.Clear();
        foreach (int s in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_movingTouched))
        {
            var mine = _touching[s]!;
            int k = _touchCount[s];
            _counts.Watched += k;
            while (--k >= 0)
            {
                if (mine[k].Renewed == _step) continue;
                var rec = mine[k].Contact;
                if (rec.Renewed == _step || rec.Left == _step) continue;
                rec.Left = _step;
                _left.Add(new Keyed(rec));
            }
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_left).Sort();
        _counts.Left += _left.Count;
        _counts.Entered += _entered.Count;
        var exitsNow = _exitsNow;
        exitsNow.Clear();
        foreach (var (_, rec) in _left)
        {
            Unlink(rec.SlotA, rec);
            Unlink(rec.SlotB, rec);
            Forget(rec);
            exitsNow.Add((rec.A, rec.B));
            Recycle(rec);
        }
        _left.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entered).Sort();
        var entersNow = _entersNow;
        entersNow.Clear();
        foreach (var (_, rec) in _entered) entersNow.Add(rec);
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

    /// <summary>
    /// Last step's order, less the boxes that left, then the new ones; an insertion pass puts the few that moved
    /// past a neighbour back in order where a full sort would start from scratch. Then the sweep's copy of the
    /// boxes and each layer's share of it. True when a box's left or right edge is not a number.
    /// </summary>
    private void MarkSweepStill()
    {
        foreach (var layer in _byLayer)
        {
            for (int m = 0; m < layer.MovingCount; m++) _sweep[layer.Pos[layer.Moving[m]]].Still = true;
            layer.MovingCount = 0;
        }
    }

    private bool BuildSweep(int count)
    {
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
        foreach (var l in _byLayer) l.Count = l.MovingCount = l.StillCount = 0;
        bool unordered = false;
        for (int p = 0; p < n; p++)
        {
            int s = order[p];
            _orderOf[s] = p;
            ref var box = ref boxes[s];
            _sweep[p] = box;
            _byLayer[box.Layer].Add(p, in box);
            unordered |= float.IsNaN(box.Min.X) || float.IsNaN(box.Max.X);
        }
        return unordered;
    }

    private static void Deliver(BoxCollider2D a, BoxCollider2D b, bool enter)
    {
        Send(a, b, enter);
        Send(b, a, enter);
    }

    private static void Send(BoxCollider2D self, BoxCollider2D other, bool enter)
    {
        var go = self.GameObject;
        int hook = enter ? Component.HookTriggerEnter : Component.HookTriggerExit;
        // Most objects in a crowd (the units) have no component that listens.
        if (go.IsDestroyed || (go.ComponentHooks & hook) == 0) return;
        foreach (var comp in go.TriggerListeners)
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

    /// <summary>
    /// The pairs of each box of layer <paramref name="la"/> that is not still with the boxes of the layers it meets
    /// that overlap it across: every pair the full sweep tests and that has a box that is not still, each once. Ahead
    /// in the order it takes every box up to its right edge; behind it only still boxes (a box that is not still meets
    /// it from its own side), as far back as any still box reaches it.
    /// </summary>
    private int SweepMoving(int la)
    {
        var mine = _byLayer[la];
        Span<int> layers = stackalloc int[32];
        int meets = 0;
        for (int lb = 0; lb < 32; lb++)
            if (_matrix[la * 32 + lb] && _byLayer[lb].Count > 0) layers[meets++] = lb;
        // The movers come in sweep order, so their places in each other layer only move on.
        Span<int> aheadOf = stackalloc int[32], behindOf = stackalloc int[32];
        int candidates = 0;
        var sweep = _sweep;
        for (int m = 0; m < mine.MovingCount; m++)
        {
            int mi = mine.Moving[m];
            int p = mine.Pos[mi];
            ref var a = ref sweep[p];
            // One mover meets all its layers in turn, so its marks serve them all.
            for (int l = 0; l < meets; l++)
            {
                int lb = layers[l];
                var other = _byLayer[lb];
                var pos = other.Pos;
                int count = other.Count;
                int ahead = lb == la ? mi + 1 : aheadOf[lb] = FirstAfter(pos, count, aheadOf[lb], p);
                for (int k = ahead; k < count; k++)
                {
                    ref var b = ref sweep[pos[k]];
                    if (b.Min.X > a.Max.X) break;
                    candidates++;
                    Test(ref a, ref b, a.Slot);
                }
                if (other.StillCount == 0) continue;
                var stillPos = other.StillPos;
                var stillReach = other.StillReach;
                int behind = behindOf[lb] = FirstAfter(stillPos, other.StillCount, behindOf[lb], p);
                for (int k = behind - 1; k >= 0 && stillReach[k] >= a.Min.X; k--)
                {
                    ref var b = ref sweep[stillPos[k]];
                    if (b.Max.X < a.Min.X) continue;
                    candidates++;
                    Test(ref b, ref a, a.Slot);
                }
            }
        }
        return candidates;
    }

    /// <summary>The first index from <paramref name="from"/> on whose place comes after <paramref name="p"/> (places rise, and none before <paramref name="from"/> does).</summary>
    private static int FirstAfter(int[] pos, int count, int from, int p)
    {
        // Usually the next mover is a step or two on; else gallop from there and halve.
        if (from >= count || pos[from] > p) return from;
        if (from + 1 >= count || pos[from + 1] > p) return from + 1;
        int lo = from + 2, hi = from + 2, step = 1;
        while (hi < count && pos[hi] <= p)
        {
            lo = hi + 1;
            hi = lo + step;
            step <<= 1;
        }
        if (hi > count) hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (pos[mid] > p) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    private int SweepWithin(LayerSweep layer)
    {
        int candidates = 0;
        var sweep = _sweep;
        var list = layer.Pos;
        for (int i = 0; i < layer.Count; i++)
        {
            ref var a = ref sweep[list[i]];
            for (int j = i + 1; j < layer.Count; j++)
            {
                ref var b = ref sweep[list[j]];
                if (b.Min.X > a.Max.X) break;
                if (a.Still && b.Still) continue;
                candidates++;
                Test(ref a, ref b, -1);
            }
        }
        return candidates;
    }

    /// <summary>Both lists in sweep order: each pair is met once, from the box that comes first.</summary>
    private int SweepBetween(LayerSweep leftLayer, LayerSweep rightLayer)
    {
        int candidates = 0, i = 0, j = 0;
        var sweep = _sweep;
        var (left, right) = (leftLayer.Pos, rightLayer.Pos);
        int nl = leftLayer.Count, nr = rightLayer.Count;
        while (i < nl && j < nr)
        {
            bool fromLeft = left[i] < right[j];
            var (mine, other, start, end) = fromLeft ? (left, right, j, nr) : (right, left, i, nl);
            ref var a = ref sweep[mine[fromLeft ? i : j]];
            for (int k = start; k < end; k++)
            {
                ref var b = ref sweep[other[k]];
                if (b.Min.X > a.Max.X) break;
                if (a.Still && b.Still) continue;
                candidates++;
                Test(ref a, ref b, -1);
            }
            if (fromLeft) i++;
            else j++;
        }
        return candidates;
    }

    /// <summary>More touches than this and a mover marks them by slot rather than scanning them for each pair.</summary>
    private const int ScanAtMost = 8;

    /// <summary>
    /// Tests a pair across (they overlap along the sweep); <paramref name="mover"/> is the slot of the box that is
    /// not still and looks for partners (-1 where every pair is swept). A pair that touched last step is renewed on
    /// its sides that are not still; a new one begins.
    /// </summary>
    private void Test(ref Box a, ref Box b, int mover)
    {
        if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y) return;
        if (a.ObjectId == b.ObjectId) return;
        int sa = a.Slot, sb = b.Slot;
        if (_touchCount[sa] > 0 && _touchCount[sb] > 0)
        {
            _counts.Lookups++;
            if (Renew(mover, mover == sa ? sb : sa, mover == sa ? b.Still : a.Still, sa, sb)) return;
        }
        bool aFirst = a.Id < b.Id;
        var rec = _spare.Count > 0 ? _spare.Pop() : new Contact();
        rec.A = _colliders[aFirst ? sa : sb];
        rec.B = _colliders[aFirst ? sb : sa];
        rec.SlotA = aFirst ? sa : sb;
        rec.SlotB = aFirst ? sb : sa;
        rec.Key = aFirst ? new PairKey(a.Id, b.Id) : new PairKey(b.Id, a.Id);
        rec.Alive = true;
        _contactCount++;
        int pa = Link(sa, sb, rec), pb = Link(sb, sa, rec);
        rec.PosA = aFirst ? pa : pb;
        rec.PosB = aFirst ? pb : pa;
        _entered.Add(new Keyed(rec));
    }

    /// <summary>
    /// Finds the pair's touch and marks it renewed there; where the other box is not still either, on the contact
    /// too, so the other side's look for ended contacts sees it. False when they did not touch.
    /// </summary>
    private bool Renew(int mover, int partner, bool partnerStill, int sa, int sb)
    {
        int at;
        Touch[] list;
        if (mover >= 0)
        {
            // Looked up from the mover's own touches: by its marks when it has many, else one by one.
            list = _touching[mover]!;
            int n = _touchCount[mover];
            if (n > ScanAtMost)
            {
                if (_markedSlot != mover) Mark(mover, list, n);
                if (_markSerial[partner] != _marking) return false;
                at = _markAt[partner];
            }
            else
            {
                at = n - 1;
                while (at >= 0 && list[at].Other != partner) at--;
                if (at < 0) return false;
            }
        }
        else
        {
            // Every pair swept: the shorter of the two lists tells.
            bool fromA = _touchCount[sa] <= _touchCount[sb];
            int self = fromA ? sa : sb;
            partner = fromA ? sb : sa;
            list = _touching[self]!;
            at = _touchCount[self] - 1;
            while (at >= 0 && list[at].Other != partner) at--;
            if (at < 0) return false;
            partnerStill = false;
        }
        list[at].Renewed = _step;
        if (!partnerStill) list[at].Contact.Renewed = _step;
        return true;
    }

    private void Mark(int slot, Touch[] list, int n)
    {
        if (++_marking == int.MaxValue)
        {
            Array.Clear(_markSerial);
            _marking = 1;
        }
        for (int k = 0; k < n; k++)
        {
            int other = list[k].Other;
            _markSerial[other] = _marking;
            _markAt[other] = k;
        }
        _markedSlot = slot;
    }

    /// <summary>Sweep order: left edge, then creation.</summary>
    private static bool Before(in Box a, in Box b)
    {
        int c = a.Min.X.CompareTo(b.Min.X);
        return c != 0 ? c < 0 : a.Id < b.Id;
    }
}

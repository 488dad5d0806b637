using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>
/// Delayed and repeating calls of a component's parameterless method by name, on scaled engine time.
/// The calls wait in one queue sorted by time and then by the order they were asked for; a frame takes the
/// due ones off its front, and those that repeat come back in a batch that is merged in at the next frame,
/// so thousands of repeating calls a frame cost a walk of the queue, not a sort or a search each.
/// </summary>
internal sealed class Invocations
{
    internal sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public required Action<Component> Call;
        public float Next;
        public float Period; // < 0: once
        public long Seq;
        public bool Dead;
        /// <summary>The owner's other scheduled calls, so cancelling looks at the owner's own only.</summary>
        public Entry? PrevOfOwner, NextOfOwner;
    }

    /// <summary>A place in the queue: the time and order it was queued with, kept beside the entry for a cache-friendly walk.</summary>
    private struct Slot
    {
        public float Next;
        public long Seq;
        public Entry Entry;
    }

    private List<Slot> _queue = new(), _merged = new();
    /// <summary>Slots before this in the queue were taken by the last frame.</summary>
    private int _head;
    /// <summary>New calls and repeats since the last frame, in no particular order.</summary>
    private readonly List<Slot> _incoming = new();
    /// <summary>Calls whose time is not a number: they never come due, but can still be asked about and cancelled.</summary>
    private readonly List<Entry> _never = new();
    private readonly List<Entry> _due = new();
    private long _seq;
    private int _live;
    private static readonly Dictionary<(Type, string), Action<Component>?> Calls = new();

    public void Add(Component owner, string method, float delay, float period)
    {
        var call = Resolve(owner.GetType(), method)
                   ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method '{method}'");
        var now = owner.GameObject.World.Clock.Time;
        var e = new Entry { Owner = owner, Method = method, Call = call, Next = now + MathF.Max(0, delay), Period = period, Seq = _seq++ };
        e.NextOfOwner = owner.Invokes;
        if (owner.Invokes != null) owner.Invokes.PrevOfOwner = e;
        owner.Invokes = e;
        owner.InvokeCount++;
        _live++;
        if (float.IsNaN(e.Next)) _never.Add(e);
        else _incoming.Add(new Slot { Next = e.Next, Seq = e.Seq, Entry = e });
    }

    private void Kill(Entry e)
    {
        if (e.Dead) return;
        e.Dead = true;
        _live--;
        var owner = e.Owner;
        owner.InvokeCount--;
        if (e.PrevOfOwner != null) e.PrevOfOwner.NextOfOwner = e.NextOfOwner;
        else if (ReferenceEquals(owner.Invokes, e)) owner.Invokes = e.NextOfOwner;
        if (e.NextOfOwner != null) e.NextOfOwner.PrevOfOwner = e.PrevOfOwner;
        e.PrevOfOwner = e.NextOfOwner = null;
    }

    public void Cancel(Component owner, string? method)
    {
        for (var e = owner.Invokes; e != null;)
        {
            var next = e.NextOfOwner;
            if (method == null || e.Method == method) Kill(e);
            e = next;
        }
    }

    public bool IsInvoking(Component owner, string method)
    {
        for (var e = owner.Invokes; e != null; e = e.NextOfOwner)
            if (e.Method == method) return true;
        return false;
    }

    public void Clear()
    {
        for (int i = _head; i < _queue.Count; i++) Kill(_queue[i].Entry);
        foreach (var s in _incoming) Kill(s.Entry);
        foreach (var e in _never) Kill(e);
        foreach (var e in _due) Kill(e);
        _queue.Clear();
        _head = 0;
        _incoming.Clear();
        _never.Clear();
    }

    public int Count => _live;

    private static bool Earlier(in Slot a, in Slot b) => a.Next < b.Next || (a.Next == b.Next && a.Seq < b.Seq);

    private struct SlotOrder : IComparer<Slot>
    {
        public readonly int Compare(Slot a, Slot b) => a.Next != b.Next ? a.Next.CompareTo(b.Next) : a.Seq.CompareTo(b.Seq);
    }

    private Slot[] _runs = [], _runsScratch = [];
    private readonly List<int> _runStarts = new(), _runStartsNext = new();

    /// <summary>
    /// Repeats come back in a few ascending runs (a repeat's next time wraps round its period within a frame),
    /// so the runs are found and merged pairwise: a handful of linear passes instead of a full sort.
    /// </summary>
    private ReadOnlySpan<Slot> SortIncoming()
    {
        int n = _incoming.Count;
        if (_runs.Length < n) { _runs = new Slot[n * 2]; _runsScratch = new Slot[n * 2]; }
        _incoming.CopyTo(_runs);
        var starts = _runStarts;
        starts.Clear();
        starts.Add(0);
        for (int i = 1; i < n; i++)
            if (Earlier(in _runs[i], in _runs[i - 1])) starts.Add(i);
        if (starts.Count > 64)
        {
            _runs.AsSpan(0, n).Sort(new SlotOrder());
            return _runs.AsSpan(0, n);
        }
        var next = _runStartsNext;
        while (starts.Count > 1)
        {
            next.Clear();
            for (int r = 0; r < starts.Count; r += 2)
            {
                int lo = starts[r], mid = r + 1 < starts.Count ? starts[r + 1] : n, hi = r + 2 < starts.Count ? starts[r + 2] : n;
                next.Add(lo);
                int a = lo, b = mid, o = lo;
                while (a < mid && b < hi) _runsScratch[o++] = Earlier(in _runs[b], in _runs[a]) ? _runs[b++] : _runs[a++];
                while (a < mid) _runsScratch[o++] = _runs[a++];
                while (b < hi) _runsScratch[o++] = _runs[b++];
            }
            (_runs, _runsScratch) = (_runsScratch, _runs);
            starts.Clear();
            starts.AddRange(next);
        }
        return _runs.AsSpan(0, n);
    }

    /// <summary>Sorts what came in since the last frame and merges it into the queue, leaving the dead out.</summary>
    private void Absorb()
    {
        var inc = SortIncoming();
        var merged = _merged;
        merged.Clear();
        var q = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_queue);
        int a = _head, b = 0;
        while (a < q.Length || b < inc.Length)
        {
            Slot take;
            if (b >= inc.Length || (a < q.Length && !Earlier(in inc[b], in q[a]))) take = q[a++];
            else take = inc[b++];
            if (!take.Entry.Dead) merged.Add(take);
        }
        _incoming.Clear();
        (_queue, _merged) = (merged, _queue);
        _merged.Clear();
        _head = 0;
    }

    /// <summary>Runs every entry that is due, each at most once this frame, earliest first.</summary>
    public void RunDue(World world, float now)
    {
        long b0 = World.PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        if (_incoming.Count > 0 || _queue.Count - _head > 2 * _live + 64) Absorb();
        // The due calls are taken off the front before any runs: what they schedule waits for the next frame.
        _due.Clear();
        var q = _queue;
        int h = _head;
        while (h < q.Count && q[h].Next <= now)
        {
            var e = q[h++].Entry;
            if (!e.Dead) _due.Add(e);
        }
        _head = h;
        if (_head == q.Count) { q.Clear(); _head = 0; }
        if (_due.Count == 0) return;
        if (World.PhaseTimes != null) World.AddTime("invocations: due list", null, b0);
        foreach (var e in _due)
        {
            if (e.Dead) continue;
            if (e.Owner.IsDestroyed) { Kill(e); continue; }
            if (e.Period < 0) Kill(e);
            else
            {
                e.Next += e.Period;
                if (e.Next <= now) e.Next = e.Period > 0 ? now + e.Period - (now - e.Next) % e.Period : now + 1e-6f;
                if (float.IsNaN(e.Next)) _never.Add(e);
                else _incoming.Add(new Slot { Next = e.Next, Seq = e.Seq, Entry = e });
            }
            if (!e.Owner.GameObject.ActiveInHierarchy) continue;
            long t0 = World.PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try { e.Call(e.Owner); }
            catch (Exception ex) { world.Report(ex, e.Owner, "invoke " + e.Method); }
            if (World.PhaseTimes != null) World.AddTime("invoke", e.Owner.GetType(), t0);
        }
        _due.Clear();
    }

    /// <summary>A direct call in place of reflection: repeating calls run every few frames for every unit.</summary>
    private static Action<Component> Compile(Type type, MethodInfo m)
    {
        var c = System.Linq.Expressions.Expression.Parameter(typeof(Component), "c");
        var call = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(c, m.DeclaringType ?? type), m);
        return System.Linq.Expressions.Expression.Lambda<Action<Component>>(call, c).Compile();
    }

    private static Action<Component>? Resolve(Type type, string method)
    {
        lock (Calls)
        {
            if (Calls.TryGetValue((type, method), out var a)) return a;
            MethodInfo? m = null;
            for (var k = type; k != null && m == null; k = k.BaseType)
                m = k.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            a = m == null ? null : Compile(type, m);
            Calls[(type, method)] = a;
            return a;
        }
    }
}

using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>Delayed and repeating calls of a component's parameterless method by name, on scaled engine time.</summary>
internal sealed class Invocations
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public required Action<Component> Call;
        public float Next;
        public float Period; // < 0: once
        public long Seq;
        public bool Dead;
    }

    private readonly List<Entry> _entries = new();
    private long _seq;
    private static readonly Dictionary<(Type, string), Action<Component>?> Calls = new();

    public void Add(Component owner, string method, float delay, float period)
    {
        var call = Resolve(owner.GetType(), method)
                   ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method '{method}'");
        var now = owner.GameObject.World.Clock.Time;
        _entries.Add(new Entry { Owner = owner, Method = method, Call = call, Next = now + MathF.Max(0, delay), Period = period, Seq = _seq++ });
        owner.InvokeCount++;
    }

    private static void Kill(Entry e)
    {
        if (e.Dead) return;
        e.Dead = true;
        e.Owner.InvokeCount--;
    }

    public void Cancel(Component owner, string? method)
    {
        if (owner.InvokeCount <= 0) return;
        foreach (var e in _entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (method == null || e.Method == method)) Kill(e);
    }

    public bool IsInvoking(Component owner, string method) =>
        owner.InvokeCount > 0 && _entries.Any(e => !e.Dead && ReferenceEquals(e.Owner, owner) && e.Method == method);

    public void Clear()
    {
        foreach (var e in _entries) Kill(e);
        _entries.Clear();
    }

    public int Count => _entries.Count(e => !e.Dead);

    private ulong[] _keys = Array.Empty<ulong>();
    private Entry[] _gathered = Array.Empty<Entry>(), _order = Array.Empty<Entry>();

    /// <summary>Runs every entry that is due, each at most once this frame, earliest first (by time, then by when it was added).</summary>
    public void RunDue(World world, float now)
    {
        long b0 = World.PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // One pass: cancelled entries and those of destroyed owners leave the list (the rest keep their order,
        // which is the order they were added in), the due ones are gathered.
        int n = _entries.Count, kept = 0, due = 0;
        if (_keys.Length < n)
        {
            _keys = new ulong[Math.Max(n, 2 * _keys.Length)];
            _gathered = new Entry[_keys.Length];
            _order = new Entry[_keys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (!e.Dead && e.Owner.IsDestroyed) Kill(e);
            if (e.Dead) continue;
            if (kept != i) _entries[kept] = e;
            kept++;
            if (!(e.Next <= now)) continue;
            // Gathered in the order of adding, so the gathering index stands in for the entry's number.
            _keys[due] = (ulong)TimeKey(e.Next) << 32 | (uint)due;
            _gathered[due++] = e;
        }
        if (kept < n) _entries.RemoveRange(kept, n - kept);
        if (due == 0)
        {
            if (World.PhaseTimes != null) World.AddTime("invocations: due list", null, b0);
            return;
        }
        // Keys are unique, so any sort gives the one order: by time, then by adding.
        Array.Sort(_keys, 0, due);
        for (int i = 0; i < due; i++) _order[i] = _gathered[(int)(uint)_keys[i]];
        Array.Clear(_gathered, 0, due);
        if (World.PhaseTimes != null) World.AddTime("invocations: due list", null, b0);
        for (int i = 0; i < due; i++)
        {
            var e = _order[i];
            if (e.Dead || e.Owner.IsDestroyed) continue;
            if (e.Period < 0) Kill(e);
            else
            {
                e.Next += e.Period;
                if (e.Next <= now)
                {
                    // x % p is x itself for 0 <= x < p: the remainder is only worked out when it differs.
                    float late = now - e.Next;
                    e.Next = e.Period > 0 ? now + e.Period - (late < e.Period ? late : late % e.Period) : now + 1e-6f;
                }
            }
            if (!e.Owner.GameObject.ActiveInHierarchy) continue;
            long t0 = World.PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try { e.Call(e.Owner); }
            catch (Exception ex) { world.Report(ex, e.Owner, "invoke " + e.Method); }
            if (World.PhaseTimes != null) World.AddTime("invoke", e.Owner.GetType(), t0);
        }
        Array.Clear(_order, 0, due);
    }

    /// <summary>
    /// A due time as an unsigned number in the same order as the time (−0 and +0 alike); due times are never NaN,
    /// as NaN is never at or before now.
    /// </summary>
    private static uint TimeKey(float t)
    {
        uint bits = BitConverter.SingleToUInt32Bits(t == 0 ? 0f : t);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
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

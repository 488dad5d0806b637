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
    private readonly List<Entry> _due = new();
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

    /// <summary>Runs every entry that is due, each at most once this frame, earliest first.</summary>
    public void RunDue(World world, float now)
    {
        long b0 = World.PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _entries.RemoveAll(static e =>
        {
            if (e.Owner.IsDestroyed) Kill(e);
            return e.Dead;
        });
        _due.Clear();
        foreach (var e in _entries) if (e.Next <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Next != b.Next ? a.Next.CompareTo(b.Next) : a.Seq.CompareTo(b.Seq));
        if (World.PhaseTimes != null) World.AddTime("invocations: due list", null, b0);
        foreach (var e in _due)
        {
            if (e.Dead || e.Owner.IsDestroyed) continue;
            if (e.Period < 0) Kill(e);
            else
            {
                e.Next += e.Period;
                if (e.Next <= now) e.Next = e.Period > 0 ? now + e.Period - (now - e.Next) % e.Period : now + 1e-6f;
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

namespace Lanekeep.Engine.Tests.Core;

/// <summary>
/// Scheduled calls of a crowd against a plain model that sorts every due call each frame: ties at equal
/// times, calls that cancel, schedule, hide and destroy others while the frame's calls run, repeats of
/// period 0, hidden owners. The engine must make the very same calls in the same order.
/// </summary>
public class InvocationModelTests
{
    /// <summary>What a call does next, the same for the engine and the model (each with its own dice of the same seed).</summary>
    private interface IScheduler
    {
        void Invoke(int who, string method, float delay, float period);
        void Cancel(int who, string? method);
        void SetActive(int who, bool on);
        void Destroy(int who);
        bool Gone(int who);
        List<string> Log { get; }
    }

    private const int Crowd = 12;
    private static readonly string[] Methods = ["A", "B"];
    private static readonly float[] Periods = [-1f, 0f, 0.01f, 0.02f, 0.05f];

    private static void OnCall(IScheduler s, Random rng, int who, string method, long frame)
    {
        s.Log.Add($"{who}.{method}@{frame}");
        int other = rng.Next(Crowd);
        switch (rng.Next(10))
        {
            case 0: s.Cancel(other, rng.Next(2) == 0 ? null : Methods[rng.Next(2)]); break;
            case 1:
            case 2:
                if (!s.Gone(other)) s.Invoke(other, Methods[rng.Next(2)], rng.Next(4) * 0.01f, Periods[rng.Next(Periods.Length)]);
                break;
            case 3: s.SetActive(other, rng.Next(3) > 0); break;
            case 4: if (rng.Next(8) == 0) s.Destroy(other); break;
        }
    }

    public sealed class Ticker : Component
    {
        internal Action<Ticker, string>? Heard;
        public int Who;
        public void A() => Heard?.Invoke(this, "A");
        public void B() => Heard?.Invoke(this, "B");
    }

    private sealed class EngineSide : IScheduler
    {
        public readonly World W = new();
        public readonly Ticker[] T = new Ticker[Crowd];
        public List<string> Log { get; } = new();

        public EngineSide(Random rng)
        {
            World.Current = W;
            for (int i = 0; i < Crowd; i++)
            {
                T[i] = new GameObject("t" + i).AddComponent<Ticker>();
                T[i].Who = i;
                T[i].Heard = (t, m) => OnCall(this, rng, t.Who, m, W.Clock.FrameCount);
            }
        }

        public void Invoke(int who, string method, float delay, float period)
        {
            if (period < 0) T[who].Invoke(method, delay);
            else T[who].InvokeRepeating(method, delay, period);
        }
        public void Cancel(int who, string? method) { if (method == null) T[who].CancelInvoke(); else T[who].CancelInvoke(method); }
        public void SetActive(int who, bool on) { if (!Gone(who)) T[who].GameObject.SetActive(on); }
        public void Destroy(int who) => W.Destroy(T[who].GameObject);
        public bool Gone(int who) => T[who].IsDestroyed || T[who].GameObject.DestroyPending;
    }

    /// <summary>The plain way: every live call in a list, the due ones sorted by time and order each frame.</summary>
    private sealed class ModelSide(Random rng) : IScheduler
    {
        private sealed class Call { public int Who; public string Method = ""; public float Next, Period; public long Seq; public bool Dead; }
        private readonly List<Call> _calls = new();
        private readonly bool[] _hidden = new bool[Crowd], _pending = new bool[Crowd], _gone = new bool[Crowd];
        private long _seq;
        public float Now;
        public List<string> Log { get; } = new();

        public void Invoke(int who, string method, float delay, float period) =>
            _calls.Add(new Call { Who = who, Method = method, Next = Now + MathF.Max(0, delay), Period = period < 0 ? -1f : MathF.Max(period, 0f), Seq = _seq++ });
        public void Cancel(int who, string? method) { foreach (var c in _calls) if (c.Who == who && (method == null || c.Method == method)) c.Dead = true; }
        public void SetActive(int who, bool on) { if (!Gone(who)) _hidden[who] = !on; }
        public void Destroy(int who) { if (!_gone[who]) _pending[who] = true; }
        public bool Gone(int who) => _gone[who] || _pending[who];

        public void Frame(float now, long frame)
        {
            Now = now;
            _calls.RemoveAll(c => c.Dead);
            var due = _calls.Where(c => c.Next <= now).OrderBy(c => c.Next).ThenBy(c => c.Seq).ToList();
            foreach (var c in due)
            {
                if (c.Dead) continue;
                if (c.Period < 0) c.Dead = true;
                else
                {
                    c.Next += c.Period;
                    if (c.Next <= now) c.Next = c.Period > 0 ? now + c.Period - (now - c.Next) % c.Period : now + 1e-6f;
                }
                if (_hidden[c.Who]) continue;
                OnCall(this, rng, c.Who, c.Method, frame);
            }
            for (int i = 0; i < Crowd; i++)
                if (_pending[i]) { _pending[i] = false; _gone[i] = true; Cancel(i, null); }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_busy_crowd_makes_the_same_calls_in_the_same_order_as_a_sort_every_frame_model(int seed)
    {
        var engine = new EngineSide(new Random(seed));
        var model = new ModelSide(new Random(seed));
        var setup = new Random(seed * 31);
        for (int i = 0; i < Crowd; i++)
        {
            // Equal delays and periods on purpose: many calls fall due at the very same time.
            float delay = setup.Next(3) * 0.01f, period = Periods[1 + setup.Next(Periods.Length - 1)];
            string m = Methods[setup.Next(2)];
            engine.Invoke(i, m, delay, period);
            model.Invoke(i, m, delay, period);
        }
        float[] deltas = [0.016f, 0.033f, 0.005f, 0.02f, 0.01f];
        for (int f = 0; f < 400; f++)
        {
            engine.W.Tick(deltas[f % deltas.Length]);
            model.Frame(engine.W.Clock.Time, engine.W.Clock.FrameCount);
            Assert.Equal(model.Log, engine.Log);
        }
        Assert.True(engine.Log.Count > 300, "the crowd should keep calling");
        // Cancelling by name and in full, and asking about it, look at the owner's own calls only.
        var t = engine.T.First(x => !x.IsDestroyed);
        t.InvokeRepeating("A", 1f, 1f);
        t.Invoke("B", 1f);
        t.CancelInvoke("A");
        Assert.False(t.IsInvoking("A"));
        Assert.True(t.IsInvoking("B"));
        t.CancelInvoke();
        Assert.False(t.IsInvoking("B"));
    }
}

using System.Numerics;

namespace Lanekeep.Engine.Tests.Core;

/// <summary>
/// The trigger events of a busy, changing crowd against a plain model that tests every pair each step:
/// boxes standing still for many steps, moving, switched off and on, destroyed, made, copied, moved to
/// other layers, and layer pairs switched. The engine must send the very same events in the same order.
/// </summary>
public class TriggerModelTests
{
    private sealed class Hears : Component
    {
        public static readonly List<string> Log = new();
        protected internal override void OnTriggerEnter(BoxCollider2D other) => Log.Add($"{Name}+{other.Name}");
        protected internal override void OnTriggerExit(BoxCollider2D other) => Log.Add($"{Name}-{other.Name}");
    }

    private readonly World _w = new();
    private readonly List<BoxCollider2D> _boxes = new();
    private readonly HashSet<(long, long)> _touching = new();
    private readonly Dictionary<(long, long), (BoxCollider2D a, BoxCollider2D b)> _pair = new();
    private readonly List<string> _expected = new();
    private readonly List<(BoxCollider2D a, BoxCollider2D b)> _pendingLeaves = new();
    /// <summary>Parked since the last step: their own side of the waiting leaves is not heard.</summary>
    private readonly HashSet<BoxCollider2D> _muted = new();
    private int _made;

    public TriggerModelTests()
    {
        World.Current = _w;
        Hears.Log.Clear();
    }

    private BoxCollider2D Make(Random rng, int columns = 20)
    {
        var go = new GameObject("b" + _made++) { Layer = rng.Next(4) };
        go.Transform.Position = new Vector3(rng.Next(columns) * 0.5f, rng.Next(4) * 0.9f, 0);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(0.5f + rng.Next(4) * 0.5f, 1f);
        go.AddComponent<Hears>();
        _boxes.Add(col);
        return col;
    }

    private static (long, long) Key(BoxCollider2D a, BoxCollider2D b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    /// <summary>Both sides hear it, the lower id first; a destroyed object hears nothing.</summary>
    private static void Expect(List<string> into, BoxCollider2D a, BoxCollider2D b, char sign, HashSet<BoxCollider2D>? muted = null)
    {
        if (!a.GameObject.IsDestroyed && muted?.Contains(a) != true) into.Add($"{a.Name}{sign}{b.Name}");
        if (!b.GameObject.IsDestroyed && muted?.Contains(b) != true) into.Add($"{b.Name}{sign}{a.Name}");
    }

    /// <summary>A box that leaves at once (switched off, destroyed) ends its contacts; the leaves are heard at the next step.</summary>
    private void Leaving(BoxCollider2D c)
    {
        var keys = _touching.Where(k => k.Item1 == c.InstanceId || k.Item2 == c.InstanceId).OrderBy(k => k).ToList();
        foreach (var k in keys)
        {
            _touching.Remove(k);
            _pendingLeaves.Add(_pair[k]);
        }
    }

    private void ModelStep()
    {
        foreach (var (a, b) in _pendingLeaves) Expect(_expected, a, b, '-', _muted);
        _pendingLeaves.Clear();
        _muted.Clear();
        var now = new HashSet<(long, long)>();
        var live = _boxes.Where(c => c.IsLive).ToList();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if (!_w.Physics.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
                var (amin, amax) = a.WorldBounds();
                var (bmin, bmax) = b.WorldBounds();
                if (bmin.X > amax.X || bmax.X < amin.X || bmin.Y > amax.Y || bmax.Y < amin.Y) continue;
                var k = Key(a, b);
                now.Add(k);
                _pair.TryAdd(k, a.InstanceId < b.InstanceId ? (a, b) : (b, a));
            }
        foreach (var k in _touching.Where(k => !now.Contains(k)).OrderBy(k => k)) Expect(_expected, _pair[k].a, _pair[k].b, '-');
        foreach (var k in now.Where(k => !_touching.Contains(k)).OrderBy(k => k)) Expect(_expected, _pair[k].a, _pair[k].b, '+');
        _touching.Clear();
        _touching.UnionWith(now);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_changing_crowd_hears_the_same_enters_and_leaves_in_the_same_order_as_a_pair_by_pair_model(int seed)
    {
        var rng = new Random(seed);
        _w.Physics.IgnoreLayerCollision(1, 1);
        for (int l = 0; l < 32; l++) _w.Physics.IgnoreLayerCollision(3, l); // layer 3 meets nothing until switched on
        for (int i = 0; i < 60; i++) Make(rng);
        for (int step = 0; step < 150; step++)
        {
            // Most boxes stand still for long stretches; a few move each step.
            foreach (var c in _boxes.Where(c => !c.IsDestroyed && rng.Next(10) == 0))
                c.Transform.Position += new Vector3((rng.Next(3) - 1) * 0.5f, (rng.Next(3) - 1) * 0.45f, 0);
            switch (rng.Next(8))
            {
                case 0:
                {
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (c.IsDestroyed) break;
                    if (c.Enabled) Leaving(c);
                    c.Enabled = !c.Enabled;
                    break;
                }
                case 1:
                {
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (c.IsDestroyed) break;
                    if (c.IsLive) Leaving(c);
                    _w.Destroy(c.GameObject);
                    break;
                }
                case 2:
                    Make(rng);
                    break;
                case 3:
                {
                    var src = _boxes[rng.Next(_boxes.Count)];
                    if (src.IsDestroyed) break;
                    var copy = _w.Instantiate(src.GameObject).GetComponent<BoxCollider2D>()!;
                    copy.GameObject.Name = "b" + _made++;
                    _boxes.Add(copy);
                    break;
                }
                case 4:
                {
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (!c.IsDestroyed) c.GameObject.Layer = rng.Next(4);
                    break;
                }
                case 5:
                    _w.Physics.SetLayerCollision(3, rng.Next(4), rng.Next(2) == 0);
                    break;
                case 6:
                {
                    // Off and on again between two steps, standing still: its contacts end and begin anew.
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (!c.IsLive) break;
                    Leaving(c);
                    c.GameObject.SetActive(false);
                    c.GameObject.SetActive(true);
                    break;
                }
            }
            ModelStep();
            _w.Physics.Step();
            Assert.Equal(_expected, Hears.Log);
        }
        Assert.True(_expected.Count > 100, "the crowd should meet often enough to test something");
    }

    /// <summary>
    /// Moves a box by one float step to the right or left. Boxes stand on a grid of halves with widths of halves, so
    /// many edges touch exactly: a step of one unit in the last place starts or ends a contact there.
    /// </summary>
    private static void Creep(BoxCollider2D c, int dir)
    {
        var p = c.Transform.Position;
        c.Transform.Position = p with { X = dir > 0 ? MathF.BitIncrement(p.X) : MathF.BitDecrement(p.X) };
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 6)]
    [InlineData(3, 12)]
    [InlineData(4, 4)]
    public void A_packed_crowd_of_creeping_resting_parked_and_returning_boxes_hears_what_the_pair_by_pair_model_hears(int seed, int columns)
    {
        // Packed tight, each box touches a dozen or more: contact arrays grow, pass between slots and are let go.
        var rng = new Random(seed);
        _w.Physics.IgnoreLayerCollision(2, 2);
        for (int i = 0; i < 50; i++) Make(rng, columns);
        var runs = new Dictionary<BoxCollider2D, (int dir, int left, bool creep)>();
        var parked = new List<BoxCollider2D>();
        for (int step = 0; step < 200; step++)
        {
            // Now and then the whole crowd stands for a few steps.
            if (step % 20 >= 17)
            {
                ModelStep();
                _w.Physics.Step();
                Assert.Equal(_expected, Hears.Log);
                continue;
            }
            // Some boxes walk for a stretch and then rest; others write their transform without moving their box.
            foreach (var c in _boxes.Where(c => !c.IsDestroyed && !c.GameObject.Parked))
            {
                if (runs.TryGetValue(c, out var run))
                {
                    if (run.creep) Creep(c, run.dir);
                    else c.Transform.Position += new Vector3(run.dir * 0.25f, 0, 0);
                    runs[c] = run with { left = run.left - 1 };
                    if (run.left <= 1) runs.Remove(c);
                }
                else if (rng.Next(25) == 0) runs[c] = (rng.Next(2) * 2 - 1, 1 + rng.Next(6), rng.Next(2) == 0);
                else if (rng.Next(6) == 0)
                {
                    var p = c.Transform.Position;
                    // The same value again, or a nudge too small to show in the box (a subnormal on the bottom row, a third of a step elsewhere).
                    c.Transform.Position = rng.Next(2) == 0 ? p : p with { Y = p.Y == 0 ? 1e-40f : p.Y + MathF.Abs(p.Y) * 1e-8f };
                }
            }
            switch (rng.Next(9))
            {
                case 0:
                {
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (c.IsDestroyed || c.GameObject.Parked) break;
                    if (c.IsLive) Leaving(c);
                    _w.Destroy(c.GameObject);
                    break;
                }
                case 1:
                    Make(rng, columns);
                    break;
                case 2:
                {
                    // Off for a few steps, then on again where it stood.
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (c.IsDestroyed || c.GameObject.Parked) break;
                    if (c.Enabled) Leaving(c);
                    c.Enabled = !c.Enabled;
                    break;
                }
                case 3:
                {
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (!c.IsDestroyed && !c.GameObject.Parked) c.GameObject.Layer = rng.Next(4);
                    break;
                }
                case 4:
                case 5:
                {
                    var c = _boxes[rng.Next(_boxes.Count)];
                    if (c.IsDestroyed || c.GameObject.Parked) break;
                    if (c.IsLive) Leaving(c);
                    _w.Park(c.GameObject);
                    _muted.Add(c);
                    parked.Add(c);
                    break;
                }
                case 6:
                {
                    if (parked.Count == 0) break;
                    // Back before the step that tells its last life's leaves, or some steps later.
                    var c = parked[rng.Next(parked.Count)];
                    parked.Remove(c);
                    c.Transform.Position = new Vector3(rng.Next(columns) * 0.5f, rng.Next(4) * 0.9f, 0);
                    _w.Respawn(c.GameObject);
                    break;
                }
            }
            ModelStep();
            _w.Physics.Step();
            Assert.Equal(_expected, Hears.Log);
        }
        Assert.True(_expected.Count > 1000, "the crowd should meet often enough to test something");
        Assert.True(_expected.Count(e => e.Contains('-')) > 300, "contacts should end often enough to test something");
    }
}

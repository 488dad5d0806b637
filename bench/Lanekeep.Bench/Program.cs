/*
 * Chooses a benchmark by the first command-line word and returns its exit code, and holds the
 * physics and copy benchmarks itself. Main hands on the whole argument array, so a scenario's own
 * options start at index 1. PhysicsBench builds worlds of 2000 and 8000 moving boxes, steps them
 * in turns and compares the median step times. CopyBench times creating and destroying copies of
 * one template. Both set the static World.Current before they build or step a world.
 */
using System.Diagnostics;
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Without arguments the physics benchmark runs. An unknown word prints the known ones and
        // returns 2.
        var scenario = args.Length > 0 ? args[0] : "physics";
        // LANEKEEP_BENCH_NOPOOL=1: every pooled copy (shots, numbers, limbs, sounds) is copied and destroyed, to compare.
        if (Environment.GetEnvironmentVariable("LANEKEEP_BENCH_NOPOOL") == "1") Lanekeep.Game.对象池.停用 = true;
        switch (scenario)
        {
            case "physics": return PhysicsBench.Run();
            case "copy": return CopyBench.Run();
            case "render": return RenderBench.Run(args);
            case "balance": return BalanceBench.Execute(args);
            case "field": return FieldBench.Run(args);
            case "field-scaling": return FieldBench.Scaling(args);
            // Started by FieldWorker.Start, not by hand: it waits for commands on standard input.
            // It inherits the environment, so the LANEKEEP_BENCH switches apply there too.
            case "field-worker": return FieldBench.Worker(args);
            case "battle": return BattleBench.Run(args);
            case "startup": return StartupBench.Run(args);
            default:
                Console.Error.WriteLine($"unknown scenario '{scenario}' (known: field, field-scaling, battle, physics, render, startup, copy, balance)");
                return 2;
        }
    }
}

/// <summary>Moving trigger boxes spread over rows and layers; the area grows with N so density stays constant.</summary>
internal static class PhysicsBench
{
    private sealed class Mover : Component
    {
        public float Speed;
        public int Hits;
        /// <summary>
        /// A box that leaves one edge reappears exactly on the other, which keeps the number of
        /// boxes per length steady. With Bound 100, a box reaching 100.04 goes to -100.
        /// </summary>
        public void Move(float dt)
        {
            var p = Transform.LocalPosition;
            p.X += Speed * dt;
            if (p.X > Bound) p.X = -Bound;
            if (p.X < -Bound) p.X = Bound;
            Transform.LocalPosition = p;
        }
        protected internal override void OnTriggerEnter(BoxCollider2D other) => Hits++;
        /// <summary>
        /// Half the width of the lane, set by Build once the component has been added.
        /// </summary>
        public float Bound;
    }

    public static int Run()
    {
        // Both sizes are built first and stepped in turns, so neither is timed before the JIT has warmed.
        var small = Build(2000);
        var large = Build(8000);
        for (int i = 0; i < 50; i++) { Step(small); Step(large); }
        var a = new List<double>();
        var b = new List<double>();
        var ca = new List<double>();
        var cb = new List<double>();
        // Eight rounds of 50 give 400 samples per size. Alternating the sizes lets a slow spell of
        // the machine fall on both.
        for (int round = 0; round < 8; round++)
        {
            for (int i = 0; i < 50; i++) { var (w, c) = Step(small); a.Add(w); ca.Add(c); }
            for (int i = 0; i < 50; i++) { var (w, c) = Step(large); b.Add(w); cb.Add(c); }
        }
        double ms = Median(a), ml = Median(b);
        // The thread's CPU time leaves out the time another process had the core: on a busy machine it is the steadier figure.
        double cs = Median(ca), cl = Median(cb);
        Console.WriteLine($"physics N=2000: median step {ms * 1000:0.000} ms (thread CPU {cs * 1000:0.000} ms)");
        Console.WriteLine($"physics N=8000: median step {ml * 1000:0.000} ms (thread CPU {cl * 1000:0.000} ms)");
        // Only the wall-clock ratio decides "met"; the CPU ratio is printed for comparison.
        Console.WriteLine($"physics: ratio 8000/2000 {ml / ms:0.00}, thread CPU {cl / cs:0.00} (linear would be 4, goal < 5); {(ml / ms < 5 ? "met" : "not met")}");
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place, which is fine here as the order of the samples is not used
    /// again. Of 400 entries it gives number 200, the upper middle one. The list must not be empty.
    /// </summary>
    private static double Median(List<double> x)
    {
        x.Sort();
        return x[x.Count / 2];
    }

    /// <summary>Moves every box, then times the physics step that sees them moved.</summary>
    private static (double wall, double cpu) Step((World world, List<Mover> movers) field)
    {
        var (world, movers) = field;
        // The two worlds take turns, so the current one has to be set on every call.
        World.Current = world;
        foreach (var m in movers) m.Move(0.02f);
        // The CPU clock is read outside the wall-clock pair, so the cost of reading it doesn't
        // enter the wall time.
        double c0 = ThreadClock.Now();
        long t = Stopwatch.GetTimestamp();
        world.Physics.Step();
        double s = Stopwatch.GetElapsedTime(t).TotalSeconds;
        double cpu = ThreadClock.Now() - c0;
        return (s, cpu);
    }

    private static (World, List<Mover>) Build(int n)
    {
        var world = new World();
        var movers = new List<Mover>(n);
        World.Current = world;
        var rng = new Random(7);
        // Boxes are placed from -width to width: 2000 spread over 200 units and 8000 over 800,
        // which is the same density.
        float width = n / 20f; // about 20 boxes per unit of lane length over 6 rows
        for (int i = 0; i < n; i++)
        {
            // Layers repeat every 4 boxes and rows every 6, so even rows hold layers 0 and 2 and
            // odd rows 1 and 3. Rows lie 1.8 apart and boxes are 1.2 high, so contacts arise only
            // within a row.
            var go = new GameObject("m" + i) { Layer = i % 4 };
            go.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() * 2 - 1) * width, (i % 6) * 1.8f, 0);
            var col = go.AddComponent<BoxCollider2D>();
            col.Size = new Vector2(0.6f, 1.2f);
            var m = go.AddComponent<Mover>();
            m.Speed = (float)(rng.NextDouble() * 4 - 2);
            m.Bound = width;
            movers.Add(m);
        }
        // Boxes of the same layer ignore each other, which leaves the pairs of different layers to
        // collide.
        for (int a = 0; a < 4; a++) world.Physics.SetLayerCollision(a, a, false);
        world.Tick(0.02f);
        return (world, movers);
    }
}

/// <summary>Copies a unit-sized template (a dozen children, a few components each).</summary>
internal static class CopyBench
{
    /// <summary>
    /// Fields of several kinds for the copy to handle: numbers, a string, a list, and references
    /// that Run points back into the template itself.
    /// </summary>
    private sealed class Data : Component
    {
        public float A = 1, B = 2, C = 3;
        public string Name2 = "x";
        public List<string> Names = new() { "a", "b" };
        public Data? Self;
        public GameObject? Child;
        public Transform? Bone;
    }

    public static int Run()
    {
        var world = new World();
        World.Current = world;
        var tpl = GameObject.CreateTemplate("unit");
        var d = new Data();
        tpl.AttachComponent(d);
        d.Self = d;
        // Twelve children and the root make the 13 objects named in the printed line.
        for (int i = 0; i < 12; i++)
        {
            var ch = GameObject.CreateTemplate("part" + i);
            ch.Transform.SetParent(tpl.Transform, false);
            ch.AddComponent<SpriteRenderer>();
            if (i == 3) { d.Child = ch; d.Bone = ch.Transform; }
        }
        // 200 untimed copies warm the JIT, and the tick after them runs before the clock starts.
        for (int i = 0; i < 200; i++) world.Destroy(world.Instantiate(tpl));
        world.Tick(0.016f);
        var sw = Stopwatch.StartNew();
        const int count = 5000;
        // Only creating and destroying is timed; the tick after the loop stays outside. 50 ms for
        // the 5000 copies would print as 10.0 us each.
        for (int i = 0; i < count; i++) world.Destroy(world.Instantiate(tpl));
        sw.Stop();
        world.Tick(0.016f);
        Console.WriteLine($"copy: {sw.Elapsed.TotalMilliseconds * 1000 / count:0.0} us per 13-object copy");
        return 0;
    }
}

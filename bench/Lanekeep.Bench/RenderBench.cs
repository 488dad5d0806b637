/*
 * Measures how fast the desktop host draws a crowd of armatures. Run stores the options in static
 * fields, registers Build as an extra scene, and starts the real program on that scene with the
 * frame cap off. Build then reads those fields, so they must be set before the program starts. It
 * also leaves a Meter in the static field, from which Run takes the frame times once the program
 * returns. WindowHost's profile supplies the split between engine, submit and present.
 */
using System.Diagnostics;
using System.Numerics;
using Lanekeep.Desktop;
using Lanekeep.Engine;

namespace Lanekeep.Bench;

/// <summary>
/// N animated armatures on screen in the real window, without a frame cap: frames per second and where
/// the frame goes (engine, draw submit, present). Needs a display.
/// </summary>
internal static class RenderBench
{
    public const string Scene = "bench_render";
    private static int _count = 500;
    /// <summary>With --backdrop the armatures stand on the battle's lawn (with its mirrored edges), as in a battle.</summary>
    private static bool _backdrop;

    private sealed class Meter : Component
    {
        public readonly List<double> Frames = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// Set on every update, warm-up included, so the first recorded interval runs from frame 60
        /// to frame 61.
        /// </summary>
        private double _last;
        /// <summary>CPU time of every thread (the software rasteriser's too) over the timed frames.</summary>
        public TimeSpan CpuStart, CpuEnd;

        protected internal override void Update()
        {
            double now = _clock.Elapsed.TotalSeconds;
            // Frames up to 60 are warm-up. CPU time starts where the first timed interval starts,
            // so dividing it by the number of intervals gives a matching per-frame figure.
            if (Time.FrameCount == 60) CpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (Time.FrameCount > 60)
            {
                Frames.Add(now - _last);
                CpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
            }
            _last = now;
        }
    }

    private static Meter? _meter;

    public static int Run(string[] args)
    {
        // Position decides: with --backdrop as the second argument, parsing fails and the count
        // stays 500.
        _count = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 500;
        float seconds = args.Length > 2 && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        _backdrop = args.Contains("--backdrop");
        SceneCatalog.ExtraScenes = w => w.RegisterScene(Scene, Build);
        WindowHost.Uncapped = true;
        var output = new StringWriter();
        string prefs = Path.Combine(Path.GetTempPath(), $"lanekeep-bench-{Environment.ProcessId}", "render.json");
        int rc = Lanekeep.Desktop.Program.Run(new[] { "--scene", Scene, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", prefs },
            output, Console.Error);
        // A run that ends before frame 61 records nothing, so it counts as failed even when the
        // program itself returned 0.
        if (rc != 0 || _meter == null || _meter.Frames.Count == 0)
        {
            Console.Error.WriteLine(output.ToString());
            Console.WriteLine("render: no frames measured (needs a display)");
            return rc == 0 ? 1 : rc;
        }
        var f = _meter.Frames.ToArray();
        Array.Sort(f);
        // Needs the ascending sort: with 200 frames these are items 100 and 190.
        double median = f[f.Length / 2], p95 = f[(int)(f.Length * 0.95)];
        double fps = f.Length / f.Sum();
        var p = WindowHost.LastProfile;
        // The profile counts its own frames, and Max keeps an empty profile from dividing by zero.
        double k = 1.0 / Math.Max(1, p.Frames);
        Console.WriteLine($"render: {_count} armatures, median frame {median * 1000:0.0} ms, 95th percentile {p95 * 1000:0.0} ms");
        Console.WriteLine($"render: per frame engine {p.Tick * k:0.00} ms and draw list {p.Build * k:0.00} ms (engine thread; waited for {p.Wait * k:0.00} ms), draw submit {p.Draw * k:0.00} ms, present {p.Present * k:0.00} ms");
        Console.WriteLine($"render: the world per frame: {p.Quads * k:0} quads in {p.DrawCalls * k:0} draw calls, {p.Uploads * k:0.0} vertex uploads");
        Console.WriteLine($"render: CPU of all threads {(_meter.CpuEnd - _meter.CpuStart).TotalMilliseconds / f.Length:0.0} ms per frame");
        Console.WriteLine($"render: {fps:0.0} frames per second (goal ≥ 60); {(fps >= 60 ? "met" : "not met")}");
        return 0;
    }

    private static void Build(World w)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        _meter = new GameObject("meter").AddComponent<Meter>();
        if (_backdrop) Lanekeep.Game.场景工具.背景(w);
        var lib = ArmatureLibrary.Of(w);
        if (lib == null) return;
        string[] kinds = { "Drubb", "Pelgrum", "Voskel", "Jaskin" };
        var rng = new RandomSource(3);
        // Makes the grid wider than tall: 500 gives √625 = 25 columns, and rounding up gives 20
        // rows.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(_count * 25f / 20f)));
        int rows = Math.Max(1, (_count + columns - 1) / columns);
        for (int i = 0; i < _count; i++)
        {
            var arm = lib.Create(w, kinds[i % kinds.Length]);
            if (arm == null) continue;
            // Columns spread x from -11.5 to 11.5 and rows run y from 5.5 down to -6.5. Max covers
            // a single column or row.
            float x = -11.5f + 23f * (i % columns) / Math.Max(1, columns - 1), y = 5.5f - 12f * (i / columns) / Math.Max(1, rows - 1);
            arm.Transform.Position = new Vector3(x, y, 0);
            arm.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            // Lower rows get higher orders: y 5.5 gives -550, y -6.5 gives 650.
            arm.SortingOrder = (int)(-100 * y);
            var names = arm.Animation.AnimationNames.Where(n => n.StartsWith("walk") || n.StartsWith("attack") || n.StartsWith("stand")).ToArray();
            if (names.Length > 0) arm.Animation.FadeIn(names[rng.Range(0, names.Length)], 0, 0);
        }
    }
}

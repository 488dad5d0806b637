using System.Diagnostics;
using Lanekeep.Desktop;

namespace Lanekeep.Bench;

/// <summary>
/// A whole headless battle played by the built-in player, timed after a whole warm-up battle (also reported):
/// engine seconds per wall second, the frame loop alone and with the start-up.
/// </summary>
internal static class BattleBench
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 15;
        ulong seed = args.Length > 2 && ulong.TryParse(args[2], out var s) ? s : 1;
        string prefs = Path.Combine(Path.GetTempPath(), $"lanekeep-bench-{Environment.ProcessId}", "battle.json");
        var options = new HostOptions { Autoplay = true, Level = level, Seed = seed, PrefsPath = prefs };

        // The warm-up is the whole battle: later waves bring code the first minutes never ran, and timing a battle
        // whose hot code is still being optimised measures the JIT. It is reported too: it is what a one-battle
        // headless process plays.
        var firstWatch = Stopwatch.StartNew();
        using (var warm = new HeadlessHost(options))
        {
            var firstLoop = Stopwatch.StartNew();
            var first = warm.Run();
            firstLoop.Stop();
            Console.WriteLine($"battle: first battle of this process (JIT not yet warm): {firstLoop.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, first.Frames):0.0} µs per frame, " +
                              $"{first.EngineSeconds / firstLoop.Elapsed.TotalSeconds:0}x in the frame loop, {first.EngineSeconds / firstWatch.Elapsed.TotalSeconds:0}x with start-up");
        }

        // On a shared machine single runs move by a third: several runs give a best and a spread.
        int runs = args.Length > 3 && int.TryParse(args[3], out var n) && n > 0 ? n : 1;
        double bestLoop = double.MaxValue, bestTotal = double.MaxValue, worstLoop = 0, sim = 0;
        for (int run = 0; run < runs; run++)
        {
            // Phases time the last run: a later battle shows what the code costs once the JIT has optimised it.
            if (run == runs - 1 && Environment.GetEnvironmentVariable("LANEKEEP_BENCH_PHASES") == "1") Lanekeep.Engine.World.PhaseTimes = new();
            var total = Stopwatch.StartNew();
            using var host = new HeadlessHost(options);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            double cpu0 = ThreadClock.Now();
            var loop = Stopwatch.StartNew();
            var summary = host.Run();
            loop.Stop();
            double cpu = ThreadClock.Now() - cpu0;
            double kbPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / 1024.0 / Math.Max(1, summary.Frames);
            gen0 = GC.CollectionCount(0) - gen0;
            gen2 = GC.CollectionCount(2) - gen2;
            total.Stop();
            if (run == 0) Console.WriteLine(summary.ToJson());
            if (Lanekeep.Engine.World.PhaseTimes is { } spent)
            {
                foreach (var kv in spent.OrderByDescending(k => k.Value).Take(20))
                    Console.WriteLine($"  {kv.Value * 1000.0 / Stopwatch.Frequency,8:0} ms  {kv.Key.phase} {kv.Key.type?.Name}");
                // What the phases do not cover is the frame loop's own dispatch (and the timing itself).
                // Calls timed inside the invocations phase ("invoke …", its due list) are not counted twice.
                long outer = spent.Where(k => !k.Key.phase.StartsWith("invoke", StringComparison.Ordinal) && !k.Key.phase.StartsWith("invocations:", StringComparison.Ordinal)).Sum(k => k.Value);
                Console.WriteLine($"  {outer * 1000.0 / Stopwatch.Frequency,8:0} ms  in all phases, of {loop.Elapsed.TotalMilliseconds:0} ms");
                Lanekeep.Engine.World.PhaseTimes = null;
            }
            sim = summary.EngineSeconds;
            Console.WriteLine($"battle level {level} seed {seed}: {summary.Frames} frames, {sim:0.0} engine s in {loop.Elapsed.TotalSeconds:0.000} s " +
                              $"({total.Elapsed.TotalSeconds:0.000} s with start-up)");
            // The loop's own thread CPU moves far less than the wall clock on a busy machine.
            Console.WriteLine($"battle: {loop.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, summary.Frames):0.0} µs per frame, thread CPU {cpu * 1e6 / Math.Max(1, summary.Frames):0.0} µs per frame ({sim / cpu:0}x real time on CPU), {kbPerFrame:0.00} KB allocated per frame, collections gen0 {gen0} gen2 {gen2}");
            bestLoop = Math.Min(bestLoop, loop.Elapsed.TotalSeconds);
            worstLoop = Math.Max(worstLoop, loop.Elapsed.TotalSeconds);
            bestTotal = Math.Min(bestTotal, total.Elapsed.TotalSeconds);
        }
        double rate = sim / bestLoop;
        string best = runs > 1 ? $"best of {runs} runs (slowest {sim / worstLoop:0}x): " : "";
        Console.WriteLine($"battle: {best}{rate:0}x real time in the frame loop, {sim / bestTotal:0}x with start-up (goal ≥ 500x); {(rate >= 500 ? "met" : "not met")}");
        return 0;
    }
}

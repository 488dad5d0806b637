using System.Diagnostics;
using System.Numerics;
using Lanekeep.Desktop;
using Lanekeep.Engine;
using Lanekeep.Game;

namespace Lanekeep.Bench;

/// <summary>Figures of a run of frames: time per frame, allocation and collections.</summary>
internal sealed record FrameStats(int Units, double MeanMs, double MedianMs, double P99Ms, double MaxMs, double CpuMs, double KbPerFrame, int Gen0, int Gen1, int Gen2)
{
    public override string ToString() =>
        $"{Units} units: mean {MeanMs:0.00} ms, median {MedianMs:0.00} ms, p99 {P99Ms:0.00} ms, worst {MaxMs:0.00} ms, " +
        $"thread CPU {CpuMs:0.00} ms per frame, {KbPerFrame:0.0} KB allocated per frame, collections gen0 {Gen0} gen1 {Gen1} gen2 {Gen2}";
}

/// <summary>CPU time of the calling thread: on a busy machine it moves far less than the wall clock.</summary>
internal static partial class ThreadClock
{
    private struct TimeSpec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);

    /// <summary>Seconds, or NaN where the clock is not available.</summary>
    public static double Now()
    {
        try { return OperatingSystem.IsLinux() && ClockGetTime(3, out var ts) == 0 ? ts.Sec + ts.Nsec * 1e-9 : double.NaN; }
        catch (DllNotFoundException) { return double.NaN; }
        catch (EntryPointNotFoundException) { return double.NaN; }
    }
}

/// <summary>
/// A sandbox field of N live units fighting: half defenders planted on the cells in turn, half walkers in
/// random rows, every one too tough to die so the count stays put. Times the engine frame only.
/// </summary>
internal static class FieldBench
{
    private static readonly string[] Defenders = { "Jaskin", "Holbrast", "Olmberd", "Kestrune", "Tavrin" };
    private static readonly string[] Walkers = { "Drubb", "Pelgrum", "Voskel", "Corvane" };

    public static int Run(string[] args)
    {
        int n = args.Length > 1 && int.TryParse(args[1], out var v) ? v : 1000;
        int frames = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 600;
        Measure(Math.Min(n, 200), 120, 120); // the JIT warms up on a small field first
        var s = Measure(n, 300, frames);
        Console.WriteLine($"field {s}");
        Console.WriteLine($"field: goal ≤ 2 ms mean, < 10 KB per frame, no gen2; {(s.MeanMs <= 2 && s.KbPerFrame < 10 && s.Gen2 == 0 ? "met" : "not met")}");
        return 0;
    }

    public static int Scaling(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 400;
        Measure(200, 120, 120);
        var a = Measure(1000, 300, frames);
        var b = Measure(2000, 300, frames);
        Console.WriteLine($"field {a}");
        Console.WriteLine($"field {b}");
        double ratio = b.MeanMs / a.MeanMs;
        Console.WriteLine($"field-scaling: cost(2000)/cost(1000) = {ratio:0.00} (goal ≤ 2.3, linear is 2); {(ratio <= 2.3 ? "met" : "not met")}");
        return 0;
    }

    public static FrameStats Measure(int n, int warm, int frames)
    {
        string prefs = Path.Combine(Path.GetTempPath(), $"lanekeep-bench-{Environment.ProcessId}", "prefs.json");
        using var host = new HeadlessHost(new HostOptions { Scene = 沙盒.名字, Seed = 11, PrefsPath = prefs }, loadArt: true);
        var w = host.World;
        host.Step();
        Populate(w, n);
        for (int i = 0; i < warm; i++) host.Step();
        int live = Manager_游戏管理器.GetManager?.Obj总单位集.Count ?? 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // LANEKEEP_BENCH_PHASES=1 adds where the frame goes, by phase and component type.
        bool phases = Environment.GetEnvironmentVariable("LANEKEEP_BENCH_PHASES") == "1";
        if (phases) World.PhaseTimes = new();
        if (phases) 单位行为.扫描计数 = new();
        using var sampler = Environment.GetEnvironmentVariable("LANEKEEP_BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
        sampler?.Start();
        double cpu = ThreadClock.Now();
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        cpu = ThreadClock.Now() - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        sampler?.Print();
        if (World.PhaseTimes is { } spent)
        {
            foreach (var kv in spent.OrderByDescending(k => k.Value).Take(25))
                Console.WriteLine($"  {kv.Value * 1000.0 / Stopwatch.Frequency / frames,8:0.000} ms  {kv.Key.phase} {kv.Key.type?.Name}");
            World.PhaseTimes = null;
        }
        if (单位行为.扫描计数 is { } scans)
        {
            long all = 0, read = 0;
            foreach (var (type, (count, passed, reads)) in scans.按类型.OrderByDescending(k => k.Value.读取))
            {
                Console.WriteLine($"  scans {type.Name}: {count / (double)frames:0} a frame, {passed / (double)frames:0} entries stepped over, {reads / (double)frames:0} candidates read");
                all += passed;
                read += reads;
            }
            Console.WriteLine($"  scans: {all / (double)frames:0} entries stepped over, {read / (double)frames:0} candidates read a frame");
            单位行为.扫描计数 = null;
        }
        int c0 = GC.CollectionCount(0) - g0, c1 = GC.CollectionCount(1) - g1, c2 = GC.CollectionCount(2) - g2;
        int after = Manager_游戏管理器.GetManager?.Obj总单位集.Count ?? 0;
        if (after != live) Console.Error.WriteLine($"field: unit count moved from {live} to {after} while timing");
        if (w.ErrorCount > 0) Console.Error.WriteLine($"field: {w.ErrorCount} errors in the frames");
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new FrameStats(live, times.Average(), sorted[frames / 2], sorted[Math.Min(frames - 1, (int)(frames * 0.99))], sorted[^1],
            cpu * 1000 / frames, bytes / 1024.0 / frames, c0, c1, c2);
    }

    private static void Populate(World w, int n)
    {
        var gm = Manager_游戏管理器.GetManager ?? throw new InvalidOperationException("the sandbox has no game manager");
        gm.游戏属性_游戏速度 = 1;
        var rng = new Random(5);
        int defenders = n / 2;
        var prev = World.Current;
        World.Current = w;
        try
        {
            for (int i = 0; i < n; i++)
            {
                bool defender = i < defenders;
                string name = defender ? Defenders[i % Defenders.Length] : Walkers[i % Walkers.Length];
                var tpl = w.Assets.Load<GameObject>(name) ?? throw new InvalidOperationException($"no template {name}");
                Vector3 at;
                if (defender)
                {
                    int cell = i % (战场布局.行数 * 战场布局.列数);
                    at = new Vector3(战场布局.列X(cell % 战场布局.列数), 战场布局.行Y[cell / 战场布局.列数], 0);
                }
                else at = new Vector3(6f + (float)rng.NextDouble() * 4f, 战场布局.行Y[rng.Next(战场布局.行数)], 0);
                var go = w.Instantiate(tpl, at, 0f);
                var d = go.GetComponent<Data_单位主属性>()!;
                d.抗性_生命值_上限 = d.抗性_生命值 = 1e12f;
            }
        }
        finally { World.Current = prev; }
    }
}

/// <summary>Samples allocations by type (one sample per ~100 KB) while it is alive: LANEKEEP_BENCH_ALLOC=1.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, long> ByType = new();
    private bool _on;

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        string name = e.Payload[i] as string ?? "?";
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (ByType)
            foreach (var kv in ByType.OrderByDescending(k => k.Value).Take(20))
                Console.WriteLine($"  {kv.Value,6} samples  {kv.Key}");
    }
}

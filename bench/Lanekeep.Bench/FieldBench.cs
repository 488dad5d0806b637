/*
 * Times engine frames of a headless sandbox filled with units, and holds the tools for it: a
 * thread CPU clock, an allocation sampler and a handle on worker processes. Run measures one field
 * in this process, while Scaling starts two workers through FieldWorker, each answered by Worker
 * over standard streams, and compares their mean frame times. Both ways go through Field: its
 * constructor populates, warms up and takes baselines, Time adds stretches of frames, and Stats
 * turns the sums into a FrameStats. The phase and scan counters are static, so Stats clears them
 * before another field is built.
 */
using System.Diagnostics;
using System.Numerics;
using Lanekeep.Desktop;
using Lanekeep.Engine;
using Lanekeep.Game;

namespace Lanekeep.Bench;

/// <summary>Figures of a run of frames: time per frame, allocation and collections.</summary>
internal sealed record FrameStats(int Units, double MeanMs, double MedianMs, double P99Ms, double MaxMs, double CpuMs, double KbPerFrame, int Gen0, int Gen1, int Gen2)
{
    /// <summary>
    /// Only the printed form. Between processes the figures travel as JSON, so this wording can
    /// change without touching the worker protocol.
    /// </summary>
    public override string ToString() =>
        $"{Units} units: mean {MeanMs:0.00} ms, median {MedianMs:0.00} ms, p99 {P99Ms:0.00} ms, worst {MaxMs:0.00} ms, " +
        $"thread CPU {CpuMs:0.00} ms per frame, {KbPerFrame:0.0} KB allocated per frame, collections gen0 {Gen0} gen1 {Gen1} gen2 {Gen2}";
}

/// <summary>CPU time of the calling thread: on a busy machine it moves far less than the wall clock.</summary>
internal static partial class ThreadClock
{
    /// <summary>
    /// clock_gettime writes straight into this struct, so the order and width of the two fields
    /// must match the native one: seconds first, then nanoseconds.
    /// </summary>
    private struct TimeSpec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);

    /// <summary>Seconds, or NaN where the clock is not available.</summary>
    public static double Now()
    {
        // The native call is tried on Linux only, since && stops before it elsewhere. 2 s and
        // 500,000,000 ns give 2.5. NaN carries through differences and sums, so without the clock
        // a printed CPU figure reads NaN and not some plausible number.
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
        // args[0] is the scenario name; the unit count and the number of timed frames follow it.
        int n = args.Length > 1 && int.TryParse(args[1], out var v) ? v : 1000;
        int frames = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 600;
        Measure(Math.Min(n, 200), 120, 120); // the JIT warms up on a small field first
        var s = Measure(n, 300, frames);
        Console.WriteLine($"field {s}");
        // All three conditions must hold for "met", and they are judged on the second, full-size
        // measurement alone.
        Console.WriteLine($"field: goal ≤ 2 ms mean, < 10 KB per frame, no gen2; {(s.MeanMs <= 2 && s.KbPerFrame < 10 && s.Gen2 == 0 ? "met" : "not met")}");
        return 0;
    }

    /// <summary>
    /// Both sizes live at once, each in a process of its own, taking turns a short stretch of frames at a time
    /// (the order flips every round), so a slow spell of a shared machine falls on both alike. The figure is the
    /// ratio of the two means; the spread of the rounds' ratios is printed beside it.
    /// </summary>
    public static int Scaling(string[] args)
    {
        // Frames to time for each size, at least 1, because the medians and means below need a
        // round to work on.
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
        // A stretch is at least one frame; with 0 the loop below would never advance.
        int chunk = args.Length > 2 && int.TryParse(args[2], out var c) ? Math.Max(1, c) : 20;
        // Both workers are started before either is waited for, so they build and warm their
        // fields at the same time.
        using var a = FieldWorker.Start(1000);
        using var b = FieldWorker.Start(2000);
        a.WaitReady();
        b.WaitReady();
        var ratios = new List<double>();
        for (int done = 0, round = 0; done < frames; done += chunk, round++)
        {
            // The last stretch is cut to fit: 50 frames in chunks of 20 run as 20, 20 and 10.
            int k = Math.Min(chunk, frames - done);
            double ta, tb;
            // Run blocks until its worker has answered, so the other worker is idle, waiting for
            // input, while one is being timed.
            if (round % 2 == 0) { ta = a.Run(k); tb = b.Run(k); }
            else { tb = b.Run(k); ta = a.Run(k); }
            ratios.Add(tb / ta);
        }
        var sa = a.Finish();
        var sb = b.Finish();
        Console.WriteLine($"field {sa}");
        Console.WriteLine($"field {sb}");
        double ratio = sb.MeanMs / sa.MeanMs;
        // Sorted so that the median, lowest and highest can be read by index. 600 frames in chunks
        // of 20 make 30 rounds, and the median shown is entry 15, the upper of the two middle
        // ones.
        ratios.Sort();
        Console.WriteLine($"field-scaling: cost(2000)/cost(1000) = {ratio:0.00} over {frames} interleaved frames each " +
            $"(rounds of {chunk}: median {ratios[ratios.Count / 2]:0.00}, from {ratios[0]:0.00} to {ratios[^1]:0.00}; " +
            $"goal ≤ 2.3, linear is 2); {(ratio <= 2.3 ? "met" : "not met")}");
        return 0;
    }

    /// <summary>
    /// The other end of <see cref="Scaling"/>: builds and warms a field of N, says "ready", then for each line
    /// "run K" steps K frames and answers their milliseconds; "end" answers the figures of every frame run.
    /// </summary>
    public static int Worker(string[] args)
    {
        int n = args.Length > 1 && int.TryParse(args[1], out var v) ? v : 1000;
        // Warms the JIT as Run does. Whatever this prints comes before "ready", where the parent's
        // WaitReady passes it on.
        Measure(Math.Min(n, 200), 120, 120);
        using var field = new Field(n, 300);
        Console.WriteLine("ready");
        string? line;
        // ReadLine gives null once the parent has closed the stream. The loop then ends and 1 is
        // returned, so the worker doesn't outlive its parent waiting for input.
        while ((line = Console.ReadLine()) != null)
        {
            // The parent takes the very next line as the answer, so nothing else may go to
            // standard output while frames are stepped. The round-trip format in the invariant
            // culture brings the number across unchanged.
            if (line.StartsWith("run ", StringComparison.Ordinal))
                Console.WriteLine(field.Time(int.Parse(line.AsSpan(4))).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            else if (line == "end")
            {
                // Stats runs first and may print diagnostics; the JSON line comes after them, and
                // the parent knows it by its opening brace.
                Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(field.Stats()));
                return 0;
            }
        }
        return 1;
    }

    public static FrameStats Measure(int n, int warm, int frames)
    {
        using var field = new Field(n, warm);
        field.Time(frames);
        return field.Stats();
    }

    /// <summary>A populated, warmed field whose frames are timed in as many stretches as asked.</summary>
    private sealed class Field : IDisposable
    {
        private readonly HeadlessHost _host;
        /// <summary>
        /// Units alive at the end of the warm-up. Reported as the size of the field and compared
        /// with the count after timing.
        /// </summary>
        private readonly int _live;
        /// <summary>
        /// Milliseconds of each timed frame, over all calls of Time.
        /// </summary>
        private readonly List<double> _times = new();
        /// <summary>
        /// Collection counts at the end of the warm-up, subtracted in Stats.
        /// </summary>
        private readonly int _g0, _g1, _g2;
        /// <summary>
        /// Bytes and CPU seconds grow only inside Time, so the pauses between stretches are left
        /// out.
        /// </summary>
        private long _bytes;
        private double _cpu;
        private readonly AllocationSampler? _sampler;
        private readonly Physics2D.StepCounts _physics;

        public Field(int n, int warm)
        {
            // The process id in the path keeps two workers running at once from sharing
            // preferences.
            string prefs = Path.Combine(Path.GetTempPath(), $"lanekeep-bench-{Environment.ProcessId}", "prefs.json");
            _host = new HeadlessHost(new HostOptions { Scene = 沙盒.名字, Seed = 11, PrefsPath = prefs }, loadArt: true);
            // One frame is stepped before populating, because Populate throws when there is no
            // game manager.
            _host.Step();
            Populate(_host.World, n);
            for (int i = 0; i < warm; i++) _host.Step();
            _live = Manager_游戏管理器.GetManager?.Obj总单位集.Count ?? 0;
            // Clears the garbage of loading and warm-up, including what finalizers release, so it
            // isn't charged to the timed frames. The baselines are read afterwards so that these
            // forced collections don't count.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            _g0 = GC.CollectionCount(0); _g1 = GC.CollectionCount(1); _g2 = GC.CollectionCount(2);
            // LANEKEEP_BENCH_PHASES=1 adds where the frame goes, by phase and component type.
            if (Environment.GetEnvironmentVariable("LANEKEEP_BENCH_PHASES") == "1")
            {
                // Switched on only after the warm-up, so the counters hold timed frames alone.
                World.PhaseTimes = new();
                World.PhaseCalls = new();
                单位行为.扫描计数 = new();
            }
            _physics = _host.World.Physics.Counts;
            _sampler = Environment.GetEnvironmentVariable("LANEKEEP_BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
            _sampler?.Start();
        }

        /// <summary>Steps <paramref name="frames"/> frames and gives their milliseconds together.</summary>
        public double Time(int frames)
        {
            // Counts allocations of this thread only; work the engine might do on other threads
            // would not show here or in the CPU time.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadClock.Now(), sum = 0;
            for (int i = 0; i < frames; i++)
            {
                // The two clock readings enclose nothing but the step; keeping the figures happens
                // outside them.
                long t = Stopwatch.GetTimestamp();
                _host.Step();
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                _times.Add(ms);
                sum += ms;
            }
            _cpu += ThreadClock.Now() - cpu;
            _bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            return sum;
        }

        /// <summary>
        /// Call it once, after Time has run at least one frame: averages and indexes need an entry.
        /// It prints the optional diagnostics and clears their static counters, so a second call
        /// would lack them.
        /// </summary>
        public FrameStats Stats()
        {
            int frames = _times.Count;
            _sampler?.Print();
            if (World.PhaseTimes is { } spent)
            {
                // Values are Stopwatch ticks summed over all frames. At a frequency of
                // 1,000,000,000 a second, 600,000,000 ticks over 600 frames print as 1.000 ms.
                foreach (var kv in spent.OrderByDescending(k => k.Value).Take(25))
                    Console.WriteLine($"  {kv.Value * 1000.0 / Stopwatch.Frequency / frames,8:0.000} ms  {kv.Key.phase} {kv.Key.type?.Name}");
                // The armatures' event listeners, by event and listener type, with their calls a frame.
                long listen = 0;
                foreach (var kv in spent.Where(k => k.Key.phase.StartsWith("listener ", StringComparison.Ordinal)).OrderByDescending(k => k.Value))
                {
                    long calls = World.PhaseCalls?.GetValueOrDefault(kv.Key) ?? 0;
                    listen += kv.Value;
                    Console.WriteLine($"  {kv.Value * 1000.0 / Stopwatch.Frequency / frames,8:0.000} ms  {kv.Key.phase} {kv.Key.type?.Name}: {calls / (double)frames:0.0} calls a frame");
                }
                Console.WriteLine($"  {listen * 1000.0 / Stopwatch.Frequency / frames,8:0.000} ms  listeners in all (inside LateUpdate Armature and other armature steps)");
                World.PhaseCalls = null;
                World.PhaseTimes = null;
            }
            if (单位行为.扫描计数 is { } scans)
            {
                long all = 0, read = 0;
                // Types with the most candidates read come first. The totals below cover every
                // type, as this list is not cut off like the phases.
                foreach (var (type, (count, passed, reads)) in scans.按类型.OrderByDescending(k => k.Value.读取))
                {
                    Console.WriteLine($"  scans {type.Name}: {count / (double)frames:0} a frame, {passed / (double)frames:0} entries stepped over, {reads / (double)frames:0} candidates read");
                    all += passed;
                    read += reads;
                }
                Console.WriteLine($"  scans: {all / (double)frames:0} entries stepped over, {read / (double)frames:0} candidates read a frame");
                Console.WriteLine($"  row tables: {scans.行表读数 / (double)frames:0.0} sides read again a frame ({scans.行表条目 / (double)frames:0} entries; {scans.行表未变 / (double)frames:0.0} found unchanged), " +
                    $"{scans.近序排序 / (double)frames:0.0} nearest-first orders sorted ({scans.近序条目 / (double)frames:0} entries)");
                单位行为.扫描计数 = null;
            }
            // The variable is read again because World.PhaseTimes has already been set to null
            // above.
            if (Environment.GetEnvironmentVariable("LANEKEEP_BENCH_PHASES") == "1")
            {
                var p = _host.World.Physics.Counts;
                // These figures are per physics step, not per frame. The lower bound of 1 avoids a
                // division by zero if no step ran.
                double steps = Math.Max(1, p.Steps - _physics.Steps);
                Console.WriteLine($"  physics per step: {(p.Boxes - _physics.Boxes) / steps:0} boxes, {(p.Moving - _physics.Moving) / steps:0} not still, " +
                    $"{(p.Candidates - _physics.Candidates) / steps:0} pairs tested, {(p.Lookups - _physics.Lookups) / steps:0} looked up, " +
                    $"{(p.Watched - _physics.Watched) / steps:0} contacts watched, {(p.Entered - _physics.Entered) / steps:0.0} begun, " +
                    $"{(p.Left - _physics.Left) / steps:0.0} ended, {(p.LeftSwitchedOff - _physics.LeftSwitchedOff) / steps:0.0} ended by switching off; " +
                    $"{_host.World.Physics.ContactCount} contacts");
            }
            int c0 = GC.CollectionCount(0) - _g0, c1 = GC.CollectionCount(1) - _g1, c2 = GC.CollectionCount(2) - _g2;
            int after = Manager_游戏管理器.GetManager?.Obj总单位集.Count ?? 0;
            // A changed count means the figures no longer describe a field of the stated size. The
            // warning goes to standard error, which keeps it out of the worker's answers, and the
            // figures are still returned.
            if (after != _live) Console.Error.WriteLine($"field: unit count moved from {_live} to {after} while timing");
            if (_host.World.ErrorCount > 0) Console.Error.WriteLine($"field: {_host.World.ErrorCount} errors in the frames");
            // A sorted copy, which leaves _times in frame order. With 600 frames the median is
            // entry 300 and p99 entry 594.
            var sorted = _times.Order().ToArray();
            return new FrameStats(_live, _times.Average(), sorted[frames / 2], sorted[Math.Min(frames - 1, (int)(frames * 0.99))], sorted[^1],
                _cpu * 1000 / frames, _bytes / 1024.0 / frames, c0, c1, c2);
        }

        public void Dispose() => _host.Dispose();
    }
    private static void Populate(World w, int n)
    {
        var gm = Manager_游戏管理器.GetManager ?? throw new InvalidOperationException("the sandbox has no game manager");
        gm.游戏属性_游戏速度 = 1;
        // The fixed seed puts the walkers in the same places on every run, between x 6 and 10 in
        // random rows, so runs can be compared.
        var rng = new Random(5);
        int defenders = n / 2;
        var prev = World.Current;
        // World.Current is shared static state. It is set while the units are made and put back in
        // the finally block, even when a template is missing.
        World.Current = w;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // The first half are defenders, rounded down: 5 units make 2 defenders and 3
                // walkers.
                bool defender = i < defenders;
                string name = defender ? Defenders[i % Defenders.Length] : Walkers[i % Walkers.Length];
                var tpl = w.Assets.Load<GameObject>(name) ?? throw new InvalidOperationException($"no template {name}");
                Vector3 at;
                if (defender)
                {
                    // Cells are numbered row by row and start over when all are taken, so a large
                    // field stacks several defenders on one cell. If a row had 9 columns, unit 10
                    // would stand in row 1, column 1.
                    int cell = i % (战场布局.行数 * 战场布局.列数);
                    at = new Vector3(战场布局.列X(cell % 战场布局.列数), 战场布局.行Y[cell / 战场布局.列数], 0);
                }
                else at = new Vector3(6f + (float)rng.NextDouble() * 4f, 战场布局.行Y[rng.Next(战场布局.行数)], 0);
                var go = w.Instantiate(tpl, at, 0f);
                var d = go.GetComponent<Data_单位主属性>()!;
                // Upper limit and current health are both raised, so damage during a run stays
                // tiny beside them. The unit count checked in Stats relies on this.
                d.抗性_生命值_上限 = d.抗性_生命值 = 1e12f;
            }
        }
        finally { World.Current = prev; }
    }
}

/// <summary>Samples allocations by type (one sample per ~100 KB) while it is alive: LANEKEEP_BENCH_ALLOC=1.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Number of samples by type name, not bytes. Handler and Print both lock it, since events may
    /// arrive while another thread prints. The initializer matters: it runs before the base
    /// constructor, which can already call back into this class.
    /// </summary>
    public readonly Dictionary<string, long> ByType = new();
    /// <summary>
    /// Events are enabled as soon as the runtime's source is seen, which may be during
    /// construction; until Start sets this flag they are dropped.
    /// </summary>
    private bool _on;

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matched by its beginning because the runtime adds a version suffix to the event's name.
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        // The position is looked up by name, so it may differ between event versions. An event
        // without the field is skipped, and one without a value counts under "?".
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

/// <summary>A field worker process driven line by line over its standard streams.</summary>
internal sealed class FieldWorker : IDisposable
{
    private readonly Process _p;
    /// <summary>
    /// Kept only to say in an error message which of the workers ended.
    /// </summary>
    private readonly int _n;

    private FieldWorker(Process p, int n) { _p = p; _n = n; }

    public static FieldWorker Start(int n)
    {
        // Starts this same executable again; the arguments below lead Program.Main to
        // FieldBench.Worker. Standard error isn't redirected, so the worker's warnings appear on
        // the console directly.
        var info = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("no process path"))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("field-worker");
        info.ArgumentList.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new FieldWorker(Process.Start(info) ?? throw new InvalidOperationException("the field worker did not start"), n);
    }

    /// <summary>
    /// A null line means the worker closed its output. Throwing here ends the bench with the
    /// worker's size named, where the loops of the callers would otherwise never finish.
    /// </summary>
    private string Read() => _p.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the field worker of {_n} ended early");

    public void WaitReady()
    {
        // The worker's own output before "ready" (the sampler, nothing else) passes through.
        string line;
        while ((line = Read()) != "ready") Console.WriteLine(line);
    }

    /// <summary>
    /// One request, one answer: blocks until the worker has stepped all the frames and returns
    /// their milliseconds together. Call WaitReady first, or an earlier line would be parsed as the
    /// number.
    /// </summary>
    public double Run(int frames)
    {
        _p.StandardInput.WriteLine($"run {frames}");
        _p.StandardInput.Flush();
        return double.Parse(Read(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lines before the JSON object are the worker's diagnostics and are passed on, so none of them
    /// may start with a brace. The worker exits after this answer, so no Run may follow.
    /// </summary>
    public FrameStats Finish()
    {
        _p.StandardInput.WriteLine("end");
        _p.StandardInput.Flush();
        string line;
        while (!(line = Read()).StartsWith('{')) Console.WriteLine(line);
        return System.Text.Json.JsonSerializer.Deserialize<FrameStats>(line) ?? throw new InvalidOperationException("no figures from the field worker");
    }

    public void Dispose()
    {
        // After "end" the worker exits by itself. One that never got it, because of an exception
        // here, still waits for input and is killed after 10 seconds.
        if (!_p.HasExited && !_p.WaitForExit(10_000)) _p.Kill();
        _p.Dispose();
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Lanekeep.Bench;

/// <summary>
/// Starts the game in a window a few times and reads from its log when the first frame (the loading screen)
/// and the first menu frame came: with the caches warm, and cold (an empty cache folder, so the art is drawn
/// and the sounds synthesized). Needs a display.
/// </summary>
internal static partial class StartupBench
{
    [GeneratedRegex(@"start: first frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"start: first \S+ frame after (\d+) ms")]
    private static partial Regex FirstScene();

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        // --game PATH/Lanekeep.dll measures another build, e.g. the published one (compiled ahead of time).
        int at = Array.IndexOf(args, "--game");
        string game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine($"startup: no game at {game}");
            return 2;
        }
        string scratch = Path.Combine(Path.GetTempPath(), $"lanekeep-startup-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            string warmCache = Path.Combine(scratch, "warm");
            Start(game, scratch, warmCache); // fills the cache
            var warm = Enumerable.Range(0, runs).Select(_ => Start(game, scratch, warmCache)).ToList();
            var cold = Enumerable.Range(0, runs).Select(i => Start(game, scratch, Path.Combine(scratch, "cold" + i))).ToList();
            if (warm.Concat(cold).Any(x => x.scene < 0))
            {
                Console.WriteLine("startup: no frame seen (needs a display)");
                return 1;
            }
            double Median(IEnumerable<double> v) { var a = v.Order().ToArray(); return a[a.Length / 2]; }
            double wf = Median(warm.Select(x => x.first)), ws = Median(warm.Select(x => x.scene));
            double cf = Median(cold.Select(x => x.first)), cs = Median(cold.Select(x => x.scene));
            Console.WriteLine($"startup: {game}");
            Console.WriteLine($"startup warm: first frame {wf:0} ms, first menu frame {ws:0} ms (median of {runs}; goal ≤ 1000 ms) {(ws <= 1000 ? "met" : "not met")}");
            Console.WriteLine($"startup cold: first frame {cf:0} ms, first menu frame {cs:0} ms (median of {runs}; goal ≤ 2000 ms) {(cs <= 2000 ? "met" : "not met")}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (double first, double scene) Start(string game, string scratch, string cache)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--frames", "5", "--verbose", "--prefs", Path.Combine(scratch, "prefs.json") }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = cache;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string log = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double Read(Regex re) => re.Match(log) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
        return (Read(FirstFrame()), Read(FirstScene()));
    }
}

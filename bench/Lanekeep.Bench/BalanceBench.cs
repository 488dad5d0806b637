using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanekeep.Bench;

/// <summary>
/// Lets the built-in player play every level with a few seeds (separate processes, in parallel) and writes
/// the table to docs/BALANCE.md between its markers.
/// </summary>
internal static class BalanceBench
{
    private const string Begin = "<!-- balance table: written by `dotnet run -c Release --project bench/Lanekeep.Bench -- balance` -->";
    private const string End = "<!-- end of balance table -->";

    private sealed record Run(int Level, int Seed, string Result, int Waves, int Killed, int Lost, double Seconds, int Errors);

    public static int Execute(string[] args)
    {
        int seeds = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3;
        string game = Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll");
        var jobs = (from level in Enumerable.Range(1, 15) from seed in Enumerable.Range(1, seeds) select (level, seed)).ToList();
        var runs = new List<Run>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, job =>
        {
            var prefs = Path.Combine(Path.GetTempPath(), $"lanekeep-balance-{Environment.ProcessId}-{job.level}-{job.seed}.json");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--headless", "--autoplay", "--level", job.level.ToString(), "--seed", job.seed.ToString(), "--prefs", prefs })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string last = p.StandardOutput.ReadToEnd().TrimEnd().Split('\n').Last();
            p.WaitForExit();
            File.Delete(prefs);
            using var doc = JsonDocument.Parse(last);
            var r = doc.RootElement;
            int I(string k) => r.TryGetProperty(k, out var v) ? v.GetInt32() : 0;
            var run = new Run(job.level, job.seed, r.GetProperty("result").GetString()!, I("wavesSpawned"), I("enemiesKilled"), I("defendersLost"),
                r.GetProperty("engineSeconds").GetDouble(), I("errors"));
            lock (runs) runs.Add(run);
            Console.Error.WriteLine($"level {run.Level} seed {run.Seed}: {run.Result}");
        });

        var sb = new StringBuilder();
        sb.AppendLine(Begin);
        sb.AppendLine($"Built-in player, standard lawn, loadout Merrowin, Jaskin, Holbrast, Olmberd, Yrsolin and the shovel as far as they are " +
            $"earned at the level (docs/PROGRESSION.md: the wall from level 2, the lobber from 3, the twin flower from 4), seeds 1–{seeds}.");
        sb.AppendLine();
        sb.AppendLine("| level | victories | waves reached | enemies killed | defenders lost | battle length (game s) | errors |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var g in runs.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var l = g.OrderBy(r => r.Seed).ToList();
            string Avg(Func<Run, double> f) => l.Average(f).ToString("0", CultureInfo.InvariantCulture);
            sb.AppendLine($"| {g.Key} | {l.Count(r => r.Result == "victory")}/{l.Count} | {Avg(r => r.Waves)} | {Avg(r => r.Killed)} | {Avg(r => r.Lost)} | {Avg(r => r.Seconds)} | {l.Sum(r => r.Errors)} |");
        }
        sb.AppendLine(End);

        string doc2 = FindDoc();
        string text = File.Exists(doc2) ? File.ReadAllText(doc2) : "# Balance\n\n" + Begin + "\n" + End + "\n";
        int b = text.IndexOf(Begin, StringComparison.Ordinal), e = text.IndexOf(End, StringComparison.Ordinal);
        text = b >= 0 && e > b ? text[..b] + sb.ToString().TrimEnd() + text[(e + End.Length)..] : text.TrimEnd() + "\n\n" + sb;
        File.WriteAllText(doc2, text);
        Console.WriteLine(sb.ToString());
        Console.WriteLine($"balance: {runs.Count(r => r.Result == "victory")}/{runs.Count} victories; written to {doc2}");
        return 0;
    }

    private static string FindDoc()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lanekeep.slnx"))) return Path.Combine(d.FullName, "docs", "BALANCE.md");
        return Path.Combine(Directory.GetCurrentDirectory(), "BALANCE.md");
    }
}

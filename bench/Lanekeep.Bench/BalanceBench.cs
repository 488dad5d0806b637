/*
 * Plays the game headless once per combination of area, level and seed, each in a process of its
 * own, and turns the JSON line each game prints last into markdown tables. Execute builds the job
 * list, runs it in parallel, gathers Run records in one locked list and then groups them by area
 * through Row. The finished block replaces whatever stands between the Begin and End markers of
 * the document FindDoc picks. The document is written only after every job is done, so a job that
 * throws leaves it as it was.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanekeep.Game;

namespace Lanekeep.Bench;

/// <summary>
/// Lets the built-in player play every level of every area with a few seeds, and level 15 with a careless
/// loadout (separate processes, in parallel), and writes one table per area to docs/BALANCE.md between its markers.
/// </summary>
internal static class BalanceBench
{
    /// <summary>
    /// Begin and End are searched for as exact text. Changing either makes an existing document
    /// look unmarked, and a second block is then appended at its end.
    /// </summary>
    private const string Begin = "<!-- balance table: written by `dotnet run -c Release --project bench/Lanekeep.Bench -- balance` -->";
    private const string End = "<!-- end of balance table -->";

    private sealed record Run(string Area, bool Careless, int Level, int Seed, string Result, int Waves, int Killed, int Lost, double Seconds, int Errors);

    /// <summary>A loadout without producer or wall: what a careless player takes, and should lose with at level 15.</summary>
    private const string CarelessLoadout = "Jaskin,Kestrune";

    public static int Execute(string[] args)
    {
        // args[0] is the scenario name, so the seed count is args[1]. The seeds played are 1 to
        // that number.
        int seeds = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3;
        string game = Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll");
        var areas = 战区.全部;
        // Per area this gives 15 levels times the seeds, plus one careless run per seed at level
        // 15: with 3 seeds, 45 + 3 = 48 games.
        var jobs = (from area in areas from level in Enumerable.Range(1, 15) from seed in Enumerable.Range(1, seeds) select (area, careless: false, level, seed))
            .Concat(from area in areas from seed in Enumerable.Range(1, seeds) select (area, careless: true, level: 15, seed))
            .ToList();
        var runs = new List<Run>();
        // One core is left free for the rest of the machine, but at least one game always runs.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, job =>
        {
            // The name carries this process's id and every part of the job, so games running side
            // by side never share a preferences file. Only careless jobs get one written
            // beforehand.
            var prefs = Path.Combine(Path.GetTempPath(), $"lanekeep-balance-{Environment.ProcessId}-{job.area.编号}-{job.careless}-{job.level}-{job.seed}.json");
            if (job.careless)
                File.WriteAllText(prefs, $"{{ \"{自动玩家.键_卡组}\": {{ \"string\": \"{CarelessLoadout}\" }} }}\n");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--headless", "--autoplay", "--scene", job.area.场景名, "--level", job.level.ToString(), "--seed", job.seed.ToString(), "--prefs", prefs })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard error has to be drained while standard output is read to its end, or a game
            // that fills the error pipe would block and both sides would wait for ever.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // TrimEnd drops the final newline, without which the last piece of the split would be
            // empty. Earlier log lines are ignored.
            string last = p.StandardOutput.ReadToEnd().TrimEnd().Split('\n').Last();
            p.WaitForExit();
            File.Delete(prefs);
            using var doc = JsonDocument.Parse(last);
            var r = doc.RootElement;
            // A missing counter counts as 0, but "result" and "engineSeconds" are required:
            // GetProperty throws without them, and that ends the whole bench.
            int I(string k) => r.TryGetProperty(k, out var v) ? v.GetInt32() : 0;
            var run = new Run(job.area.编号, job.careless, job.level, job.seed, r.GetProperty("result").GetString()!, I("wavesSpawned"), I("enemiesKilled"), I("defendersLost"),
                r.GetProperty("engineSeconds").GetDouble(), I("errors"));
            // Jobs finish in any order and List is not thread-safe, hence the lock here and the
            // sorting by level and seed below.
            lock (runs) runs.Add(run);
            Console.Error.WriteLine($"{run.Area} level {run.Level} seed {run.Seed}{(run.Careless ? " careless" : "")}: {run.Result}");
        });

        var sb = new StringBuilder();
        sb.AppendLine(Begin);
        sb.AppendLine($"Built-in player, loadout {string.Join(", ", 自动玩家.默认卡组)} as far as they are earned at the level " +
            $"(docs/PROGRESSION.md: on the lawn the wall from level 2, the lobber from 3, the twin flower from 4; every card in the later areas), seeds 1–{seeds}.");
        foreach (var area in areas)
        {
            sb.AppendLine();
            sb.AppendLine($"### {area.编号} (scene `{area.场景名}`, `content/levels/{area.关卡名}.json`, {area.网格().行数} rows)");
            sb.AppendLine();
            sb.AppendLine("| level | victories | waves reached | enemies killed | defenders lost | battle length (game s) | errors |");
            sb.AppendLine("|---|---|---|---|---|---|---|");
            // Careless runs are kept out, or they would pull down the normal row of level 15.
            foreach (var g in runs.Where(r => r.Area == area.编号 && !r.Careless).GroupBy(r => r.Level).OrderBy(g => g.Key))
                sb.AppendLine(Row(g.Key.ToString(CultureInfo.InvariantCulture), g.OrderBy(r => r.Seed).ToList()));
            var careless = runs.Where(r => r.Area == area.编号 && r.Careless).OrderBy(r => r.Seed).ToList();
            sb.AppendLine(Row($"15, careless loadout ({CarelessLoadout.Replace(",", ", ", StringComparison.Ordinal)})", careless));
        }
        sb.AppendLine(End);

        string doc2 = FindDoc();
        string text = File.Exists(doc2) ? File.ReadAllText(doc2) : "# Balance\n\n" + Begin + "\n" + End + "\n";
        int b = text.IndexOf(Begin, StringComparison.Ordinal), e = text.IndexOf(End, StringComparison.Ordinal);
        // The text before Begin and after End is kept. The block's own last newline is trimmed in
        // this case, so repeated runs don't push the following text further down.
        text = b >= 0 && e > b ? text[..b] + sb.ToString().TrimEnd() + text[(e + End.Length)..] : text.TrimEnd() + "\n\n" + sb;
        File.WriteAllText(doc2, text);
        Console.WriteLine(sb.ToString());
        Console.WriteLine($"balance: {runs.Count(r => r.Result == "victory" && !r.Careless)}/{runs.Count(r => !r.Careless)} victories; written to {doc2}");
        return 0;
    }

    /// <summary>
    /// Averages cover lost battles too and are rounded to whole numbers: waves of 10, 10 and 11
    /// print as 10. Errors are summed instead, so that a single one stays visible. The early return
    /// is needed because Average throws on an empty list.
    /// </summary>
    private static string Row(string label, List<Run> l)
    {
        if (l.Count == 0) return $"| {label} | 0/0 | | | | | |";
        string Avg(Func<Run, double> f) => l.Average(f).ToString("0", CultureInfo.InvariantCulture);
        return $"| {label} | {l.Count(r => r.Result == "victory")}/{l.Count} | {Avg(r => r.Waves)} | {Avg(r => r.Killed)} | {Avg(r => r.Lost)} | {Avg(r => r.Seconds)} | {l.Sum(r => r.Errors)} |";
    }

    private static string FindDoc()
    {
        // Climbs from the program's own folder to the first one holding the solution file, so the
        // result doesn't depend on where the command was started. The docs folder must exist, as
        // writing the file doesn't create it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lanekeep.slnx"))) return Path.Combine(d.FullName, "docs", "BALANCE.md");
        return Path.Combine(Directory.GetCurrentDirectory(), "BALANCE.md");
    }
}

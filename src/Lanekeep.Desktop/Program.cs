using System.Runtime.InteropServices;
using Lanekeep.Engine;

namespace Lanekeep.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The summary line; false (with a message saying why) when standard output cannot take it.</summary>
    private static bool WriteSummary(TextWriter stdout, TextWriter stderr, RunSummary summary)
    {
        try
        {
            stdout.WriteLine(summary.ToJson());
            stdout.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            stderr.WriteLine($"lanekeep: the run ended ({summary.Stopped}) but its summary could not be written: standard output is closed or unwritable");
            return false;
        }
    }

    /// <summary>The whole program with its output streams given, so tests can run it in-process.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine($"lanekeep: {parsed.Error} (see --help)");
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        var previousLevel = Log.MinimumLevel;
        if (options.Verbose) Log.MinimumLevel = LogLevel.Debug;
        GameSession? session = null;
        WindowHost? window = null;
        HeadlessHost? headless = null;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // First Ctrl+C ends the run cleanly (summary printed); a second one kills as usual.
            var s = session ?? window?.Session;
            if (s == null || s.StopRequest != null) return;
            e.Cancel = true;
            s.StopRequest = "interrupted";
        };
        Console.CancelKeyPress += onCancel;
        // Process managers and `timeout` end a run with SIGTERM, a closed terminal with SIGHUP: both end it
        // like Ctrl+C, after the current frame, with the summary printed.
        var signals = new List<PosixSignalRegistration>();
        if (!OperatingSystem.IsWindows())
        {
            foreach (var (signal, reason) in new[] { (PosixSignal.SIGTERM, "terminated"), (PosixSignal.SIGHUP, "hangup") })
            {
                signals.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    var s = session ?? window?.Session;
                    if (s == null) return; // not started yet: the default ends it
                    // `timeout` sends the signal twice (to the run and to its group): the second must not kill
                    // the run before it prints its summary. A run that no longer ends is for SIGKILL.
                    ctx.Cancel = true;
                    s.StopRequest ??= reason;
                }));
            }
        }
        try
        {
            RunSummary summary;
            if (options.Headless)
            {
                headless = new HeadlessHost(options);
                session = headless.Session;
                summary = headless.Run();
            }
            else
            {
                window = new WindowHost(options);
                summary = window.Run();
                session = window.Session;
            }
            string? unplayable = (session ?? window?.Session)?.World.Unplayable;
            headless?.Dispose();
            window?.Dispose();
            headless = null;
            window = null;
            // Last, after the window and sound are closed: nothing may follow it on stdout.
            if (!WriteSummary(stdout, stderr, summary)) return 1;
            if (summary.Stopped == "unplayable")
            {
                stderr.WriteLine($"lanekeep: the scene cannot be played: {unplayable}");
                return 1;
            }
            return 0;
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"lanekeep: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            string? log = HostPaths.WriteCrashLog(e, args);
            stderr.WriteLine($"lanekeep: unexpected failure: {e.GetType().Name}: {e.Message}");
            stderr.WriteLine(log != null ? $"lanekeep: full trace in {log}" : $"lanekeep: could not write a log file; trace follows\n{e}");
            var s = session ?? window?.Session;
            if (s != null)
            {
                try { stdout.WriteLine(s.Summary("failed").ToJson()); stdout.Flush(); }
                catch (Exception) { /* the summary is a courtesy here */ }
            }
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            foreach (var r in signals) r.Dispose();
            Log.MinimumLevel = previousLevel;
            try { headless?.Dispose(); } catch (Exception e) { Log.Warning($"shutdown: {e.Message}"); }
            try { window?.Dispose(); } catch (Exception e) { Log.Warning($"shutdown: {e.Message}"); }
        }
    }
}

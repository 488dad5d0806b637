/*
 * Runs the game headless as a child process, signals it with kill, and checks its exit code and
 * what it printed. The tests go through Start, WaitForScene and Send in that order; a signal sent
 * before the scene line appears would meet a game that is still starting up. WaitForScene leaves a
 * background reader on stderr, which shares the returned writer with the test. On Windows both
 * tests return at once, since they depend on kill and sh.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Lanekeep.Desktop.Tests.Host;

/// <summary>A run stopped from outside, or with nowhere to print to, still ends the way scripts expect.</summary>
public class SignalTests
{
    static Process Start(TempDir dir, bool closedStdout = false)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The frame count is so high that the signal, not the count, is what ends the run.
        string[] game = [dotnet, Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll"), "--headless", "--frames", "100000000",
            "--verbose", "--prefs", dir.File("prefs.json")];
        // A shell can start the game with its output really closed, as `lanekeep >&-` does.
        var psi = closedStdout ? new ProcessStartInfo("sh") : new ProcessStartInfo(game[0]);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        // The last "sh" becomes $0 and the game's command line becomes "$@". Because exec replaces
        // the shell, the process id the test holds is the game's own, so Send reaches it directly.
        if (closedStdout) foreach (var a in new[] { "-c", "exec \"$@\" >&-", "sh" }) psi.ArgumentList.Add(a);
        foreach (var a in closedStdout ? game : game[1..]) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Reads stderr until the first scene is built, so the signal meets a running game.</summary>
    static StringWriter WaitForScene(Process p)
    {
        var err = new StringWriter();
        for (string? line; (line = p.StandardError.ReadLine()) != null;)
        {
            err.WriteLine(line);
            if (line.Contains("scene: ", StringComparison.Ordinal)) break;
        }
        // Keeps emptying stderr so that the verbose game cannot block on a full pipe. The writer
        // is still in use after the return, so a caller must lock it before reading.
        _ = Task.Run(() => { for (string? l; (l = p.StandardError.ReadLine()) != null;) lock (err) err.WriteLine(l); });
        return err;
    }

    static void Send(Process p, string signal) => Process.Start("kill", ["-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    [Theory]
    [InlineData("TERM", "terminated")]
    [InlineData("HUP", "hangup")]
    public async Task Terminate_and_hangup_end_the_run_with_its_summary(string signal, string stopped)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        using var p = Start(dir);
        WaitForScene(p);
        // Reading begins before the signals go out, so the game cannot stall on a full stdout pipe
        // while it writes its summary.
        var stdoutTask = p.StandardOutput.ReadToEndAsync();

        // Twice, as `timeout` does (to the run, then to its process group).
        Send(p, signal);
        Send(p, signal);

        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end");
        Assert.Equal(0, p.ExitCode);
        var summary = JsonDocument.Parse((await stdoutTask).Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(stopped, summary.GetProperty("stopped").GetString());
    }

    [Fact]
    public void With_standard_output_closed_the_run_says_so_and_exits_1()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        using var p = Start(dir, closedStdout: true);
        var err = WaitForScene(p);

        Send(p, "TERM");

        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end");
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        lock (err)
        {
            Assert.Contains("summary could not be written: standard output is closed", err.ToString());
            Assert.DoesNotContain("unexpected failure", err.ToString());
        }
    }
}

using System.Diagnostics;

namespace Lanekeep.Desktop.Tests.Host;

/// <summary>
/// Taps as a touchpad or a quick hand sends them: press and release with no pause, so both fall between
/// two frames. Driven from outside through the X server, the way a person's input arrives.
/// </summary>
[Collection(RealWindow.Name)]
public class QuickTapTests
{
    [DisplayFact]
    public void A_press_and_release_inside_one_frame_still_count_for_keys_and_the_mouse()
    {
        if (Which("xdotool") is null) return; // installed by .ci/run; a bare desktop may lack it
        using var dir = new TempDir();
        string prefs = dir.File("prefs.json");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll"), "--seconds", "90", "--prefs", prefs, "--seed", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = dir.File("state");
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        bool english = false;
        var flipsMissed = new List<int>();
        try
        {
            string window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
            // A cold start rasterises the art first; a click on the loading screen is not lost but goes nowhere,
            // so click the English box of the language choice (1280 x 720 window) until the menu answers.
            var clock = Stopwatch.StartNew();
            while (!english && clock.Elapsed < TimeSpan.FromSeconds(45))
            {
                Xdotool("mousemove", "--window", window, "200", "668", "click", "1");
                Thread.Sleep(1000);
                english = File.Exists(prefs) && EnglishStored(prefs);
            }
            // Then one quick click each, moving between the two boxes: a click the window recovers from the X
            // server must land where the pointer went, not where the window last saw it.
            if (english)
                for (int i = 0; i < 16; i++)
                {
                    bool toEnglish = i % 2 == 1;
                    Xdotool("mousemove", "--window", window, toEnglish ? "200" : "100", "668", "click", "1");
                    Thread.Sleep(700);
                    if (EnglishStored(prefs) != toEnglish) flipsMissed.Add(i);
                }
            for (int i = 0; i < 3; i++)
            {
                Xdotool("key", "--window", window, "F12");
                Thread.Sleep(400);
            }
            Thread.Sleep(500);
        }
        finally
        {
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString()])) term.WaitForExit();
            if (!game.WaitForExit(TimeSpan.FromSeconds(30))) game.Kill(entireProcessTree: true);
        }
        Assert.True(english, $"no quick click reached the language box\n{stderr.Result}");
        Assert.True(flipsMissed.Count == 0, $"quick clicks that moved between the language boxes missed at {string.Join(", ", flipsMissed)}\n{stderr.Result}");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stderr.Result}\n{stdout.Result}");

        string shots = Path.Combine(dir.File("state"), "lanekeep", "screenshots");
        int saved = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0;
        Assert.True(saved == 3, $"three F12 taps saved {saved} screenshots\n{stderr.Result}");
    }

    static bool EnglishStored(string prefs)
    {
        try { return System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(prefs), "\"设置_英语\"\\s*:\\s*(\\{\\s*\"int\"\\s*:\\s*)?1"); }
        catch (IOException) { return false; }
    }

    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        return output;
    }

    static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

/*
 * Runs the game in a real window for 90 frames, then judges it by its exit code, its JSON summary
 * and the screenshot it saved. DisplayFact decides beforehand whether a test can run, and the
 * RealWindow collection keeps tests that open windows from overlapping. The picture is checked by
 * colour share rather than pixel by pixel, so small drawing changes do not break the test, while a
 * blank frame or a missing part of the scene does.
 */
using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Lanekeep.Desktop.Tests.Host;

/// <summary>A test that needs an X display; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with that text; null lets it run.
        if (NoDisplayReason() is { } reason) Skip = reason;
    }

    public static string? NoDisplayReason()
    {
        // The display check applies to Linux alone; on other systems the test runs without one.
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set); run under Xvfb, e.g. bash .ci/run";
        // ":57" or ":57.0" is a local server with a socket we can check; anything else is trusted.
        if (display.StartsWith(':'))
        {
            string number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}"))
                return $"no X server answers on DISPLAY={display} (no /tmp/.X11-unix/X{number})";
        }
        return null;
    }
}

[Collection(RealWindow.Name)]
public class WindowSmokeTests
{
    [DisplayFact]
    public void The_real_window_draws_the_demo_and_saves_its_image()
    {
        using var dir = new TempDir();
        string shot = dir.File("shot.png");
        string program = Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--scene", "demo", "--frames", "90", "--screenshot", shot, "--prefs", dir.File("prefs.json"), "--seed", "1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read to its end. Reading one after
        // the other could deadlock once the unread pipe filled up.
        var stderrTask = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 90 s");
        }
        string stderr = stderrTask.Result;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stderr}");

        var summary = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("window", summary.GetProperty("host").GetString());
        Assert.Equal(90, summary.GetProperty("frames").GetInt64());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.Equal(shot, summary.GetProperty("screenshot").GetString());

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        var counts = new Dictionary<uint, int>();
        // Every second pixel in both directions is sampled, 640 * 360 = 230400 in all.
        for (int y = 0; y < bitmap.Height; y += 2)
            for (int x = 0; x < bitmap.Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                // Keeps the top five bits of each channel, packed as red, green, blue into 15
                // bits, so that nearly equal shades count as one colour.
                uint key = (uint)(c.Red >> 3) << 10 | (uint)(c.Green >> 3) << 5 | (uint)(c.Blue >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        int total = counts.Values.Sum();
        Assert.True(counts.Count >= 50, $"only {counts.Count} distinct colours: the frame looks blank");
        Assert.True(counts.Values.Max() < total * 0.6, "one colour covers most of the frame");
        // The sky, the lawn and the soil of the demo are there.
        Assert.Contains(counts, kv => kv.Value > total / 50 && Near(kv.Key, 0x7E, 0xC8, 0xE3));
        // A colour must cover more than a fiftieth of the samples, 4608 of them, within a single
        // bucket.
        Assert.Contains(counts, kv => kv.Value > total / 50 && Near(kv.Key, 0x5D, 0xAA, 0x3C));
        Assert.Contains(counts, kv => kv.Value > total / 50 && Near(kv.Key, 0x8B, 0x5A, 0x2B));
    }

    /// <summary>
    /// Unpacks the key and allows one bucket of difference per channel, a bucket being 8 levels
    /// wide. For example, red 0x7E is bucket 15, so buckets 14 to 16 match.
    /// </summary>
    private static bool Near(uint key, int r, int g, int b) =>
        Math.Abs((int)(key >> 10) - (r >> 3)) <= 1 && Math.Abs((int)(key >> 5 & 31) - (g >> 3)) <= 1 && Math.Abs((int)(key & 31) - (b >> 3)) <= 1;
}

/// <summary>Tests that open a real window take turns: a second window on the same display could sit over the
/// first and take the clicks meant for it.</summary>
[CollectionDefinition(Name)]
public sealed class RealWindow
{
    public const string Name = "real window";
}

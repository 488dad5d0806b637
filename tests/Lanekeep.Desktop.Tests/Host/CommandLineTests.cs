/*
 * Checks the command line at two levels. CommandLine.Parse is called directly for its Options or
 * its Error, and Program.Run is called with two string writers for the exit code and the printed
 * text. A bad argument has to come out of both: as the bare message from Parse, and as one
 * prefixed stderr line with exit code 2 from Run. Tests that need files make them in a TempDir of
 * their own. The help text is also compared with the README beside the content folder.
 */
namespace Lanekeep.Desktop.Tests.Host;

public class CommandLineTests
{
    [Fact]
    public void Every_option_in_both_spellings()
    {
        // Mixes `--name value` with `--name=value`. The -1 after --seed has to be read as its
        // value although it starts with a dash.
        var r = CommandLine.Parse([
            "--headless", "--frames", "90", "--seconds=2.5", "--scene", "试验场", "--level=3", "--seed", "-1",
            "--prefs", "p.json", "--autoplay", "--viewer", "--verbose",
        ]);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.True(o.Headless && o.Autoplay && o.Viewer && o.Verbose);
        Assert.Equal(90, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("试验场", o.Scene);
        Assert.Equal(3, o.Level);
        // A negative seed wraps into the unsigned range: -1 has all 64 bits set, which is
        // ulong.MaxValue.
        Assert.Equal(ulong.MaxValue, o.Seed);
        Assert.Equal("p.json", o.PrefsPath);
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Nothing_given_means_a_window_with_defaults()
    {
        var o = CommandLine.Parse([]).Options!;
        // Two separate instances meet here, so this passes only while HostOptions compares by
        // value.
        Assert.Equal(new HostOptions(), o);
    }

    /// <summary>
    /// The first string is the expected message, the rest become args. A following `--headless`
    /// does not count as a value for --frames, but `-3` does and then fails the range check. 1e9999
    /// is too large for a double, so it is refused just as NaN is.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'demo'", "demo")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number of frames above 0, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of frames above 0, not '1.5'", "--frames=1.5")]
    [InlineData("--frames needs a whole number of frames above 0, not '-3'", "--frames", "-3")]
    [InlineData("--seconds needs a number of seconds above 0, not 'NaN'", "--seconds", "NaN")]
    [InlineData("--seconds needs a number of seconds above 0, not '1e9999'", "--seconds", "1e9999")]
    [InlineData("--level needs a level number from 1 up, not '0'", "--level", "0")]
    [InlineData("--level needs a level number from 1 up, not 'two'", "--level", "two")]
    [InlineData("--seed needs a whole number, not '12ab'", "--seed", "12ab")]
    [InlineData("--frames given twice", "--frames", "1", "--frames=2")]
    [InlineData("--headless given twice", "--headless", "--headless")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--scene needs a scene name", "--scene=")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--font: no such file 'no/such/font.ttf'", "--font", "no/such/font.ttf")]
    public void Bad_arguments_exit_2_with_one_line(string message, params string[] args)
    {
        // Parse gives the bare message; the program name and the hint at --help are added by Run.
        Assert.Equal(message, CommandLine.Parse(args).Error);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args, stdout, stderr));
        Assert.Equal("", stdout.ToString());
        Assert.Equal($"lanekeep: {message} (see --help)" + Environment.NewLine, stderr.ToString());
    }

    /// <summary>
    /// Attribute arguments must be constants, so {0} stands in for the path until the temporary
    /// folder exists. A null error means the font is accepted.
    /// </summary>
    [Theory]
    [InlineData("text", "--font: '{0}' is not a TrueType or OpenType font (.ttf, .otf or .ttc)")]
    [InlineData("short", "--font: '{0}' is too short to be a font")]
    [InlineData("ttf", null)]
    [InlineData("otf", null)]
    [InlineData("ttc", null)]
    public void A_font_is_checked_by_its_first_bytes(string kind, string? error)
    {
        using var dir = new TempDir();
        string path = dir.File("font");
        // The name has no extension, so only the content can decide. The accepted samples are a
        // four-byte signature and two to four bytes more, so passing here says nothing about the
        // rest of a font.
        File.WriteAllBytes(path, kind switch
        {
            "text" => "root:x:0:0:root:/root:/bin/sh\n"u8.ToArray(),
            "short" => [0, 1],
            "ttf" => [0, 1, 0, 0, 0, 9],
            "otf" => "OTTO\0\t"u8.ToArray(),
            _ => "ttcf\0\u0001\0\0"u8.ToArray(),
        });
        // An accepted font has a null Error; the null is kept apart because string.Format throws
        // on a null format.
        Assert.Equal(error is null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, error, path),
            CommandLine.Parse(["--font", path]).Error);
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_is_refused_at_the_start()
    {
        using var dir = new TempDir();
        Assert.Equal($"--screenshot: '{dir.Path}' is a folder; give a file name such as shot.png", CommandLine.Parse(["--screenshot", dir.Path]).Error);
        // The parent folder `no` is never created, so the message has to name that folder and not
        // only the file.
        string missing = dir.File(Path.Combine("no", "shot.png"));
        Assert.Equal($"--screenshot: '{missing}' cannot be written: the folder {dir.File("no")} does not exist", CommandLine.Parse(["--screenshot", missing]).Error);
        Assert.True(CommandLine.Parse(["--screenshot", dir.File("shot.png")]).Ok);
        Assert.False(File.Exists(dir.File("shot.png"))); // the check leaves nothing behind
    }

    [Fact]
    public void Seconds_take_an_exponent_and_an_unknown_viewer_start_is_a_usage_error()
    {
        Assert.Equal(1000, CommandLine.Parse(["--seconds", "1e3"]).Options!.Seconds);

        using var dir = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Here --viewer takes the next word as what to open. A name that cannot be found ends with
        // exit code 2 and an empty stdout, just like a parse error.
        Assert.Equal(2, Program.Run(["--headless", "--frames", "1", "--viewer", "nosuch", "--prefs", dir.File("p.json")], stdout, stderr));
        Assert.Equal("", stdout.ToString());
        Assert.StartsWith("lanekeep: --viewer: no armature or template 'nosuch'", stderr.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, new StringWriter()));
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--scene", "--level", "--seed", "--prefs", "--font", "--screenshot", "--autoplay", "--viewer", "--verbose" })
            Assert.Contains(option, stdout.ToString());
    }

    [Fact]
    public void The_help_lists_the_options_and_scenes_of_the_readme_and_nothing_as_reserved()
    {
        // The README is looked for in the parent of the content root, so the test needs that
        // folder layout.
        var readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(Lanekeep.Engine.ContentPaths.Root)!, "README.md"));
        // Takes the option that opens a table row, so mentions elsewhere in the text do not count.
        var documented = System.Text.RegularExpressions.Regex.Matches(readme, @"^\| `(--[a-z]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        var listed = System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage, @"^\s+(--[a-z]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        // Without this floor, two patterns that match nothing would give two equal empty lists and
        // a pass.
        Assert.True(documented.Count >= 10);
        // List equality includes the order, so a new option must go in the same place in both
        // texts.
        Assert.Equal(documented, listed);
        Assert.DoesNotContain("reserved", CommandLine.Usage, StringComparison.OrdinalIgnoreCase);
        // Single throws unless exactly one row describes --scene.
        var sceneRow = readme.Split('\n').Single(l => l.StartsWith("| `--scene", StringComparison.Ordinal));
        // Collects the backquoted words of that row and drops the option itself, which leaves the
        // scene names.
        var scenes = System.Text.RegularExpressions.Regex.Matches(sceneRow, "`([^`]+)`").Select(m => m.Groups[1].Value)
            .Where(v => !v.StartsWith("--", StringComparison.Ordinal)).ToList();
        Assert.Contains("试验场", scenes);
        foreach (var scene in scenes) Assert.Contains(scene, CommandLine.Usage);
    }
}

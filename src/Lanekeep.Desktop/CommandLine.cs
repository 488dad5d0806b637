/*
 * Turns the argument list into an immutable options record, or into one line of error text, so
 * that bad arguments are reported before a run starts. Parse walks the list once, splits each
 * argument into a name and an optional value, and uses two name sets to decide whether a value is
 * expected. Each accepted option replaces the record with a changed copy, and the first error ends
 * the walk. Checks that compare options or touch the disk wait until the list is done, and
 * FontProblem and ScreenshotProblem do the file work there.
 */
using System.Globalization;

namespace Lanekeep.Desktop;

/// <summary>Everything the command line can set. Null means "not given".</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    /// <summary>
    /// Negative seeds from the command line arrive here as their two's complement bit pattern.
    /// </summary>
    public ulong? Seed { get; init; }
    public string? PrefsPath { get; init; }
    public string? FontPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Autoplay { get; init; }
    public bool Viewer { get; init; }
    /// <summary>Armature or template the viewer opens on (<c>--viewer Drubb</c>).</summary>
    public string? ViewerStart { get; init; }
    public bool Verbose { get; init; }
    public bool Help { get; init; }
}

/// <summary>The outcome of parsing: options, or one line saying what is wrong.</summary>
public sealed record ParseResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Looks at Error alone; Parse fills exactly one of Options and Error, so true also means
    /// Options is set.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>Hand-written parser: <c>--name value</c> or <c>--name=value</c>, each option at most once.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: lanekeep [options]

          --headless         no window and no sound; fixed 1/60 s frames as fast as the machine goes
          --frames N         stop after N frames
          --seconds S        stop after S seconds of engine time
          --scene NAME       start in this scene (default: 主菜单; also 战斗, 战斗_沙丘, 战斗_雪原, 沙盒,
                             试验场, viewer, demo)
          --level N          store the chosen level N before the first scene loads ("EnemyNum", or the
                             area's own key when --scene names another area's battle)
          --seed N           seed the game's random stream; the same seed and input replay the same run
          --prefs PATH       preferences file (default: $LANEKEEP_PREFS, else ~/.config/lanekeep/prefs.json)
          --font PATH        font file for all text (default: a Chinese font found through fontconfig)
          --screenshot PATH  save the window's last frame as PNG when the run ends (not with --headless)
          --autoplay         the built-in player plays the battle through the pointer (starts in 战斗
                             unless --scene says otherwise)
          --viewer [NAME]    open the armature viewer, starting on armature or template NAME
          --verbose          debug log lines on stderr
          --help             list the options

        Without --frames or --seconds a headless run ends when the game reports victory or defeat or quits.
        The last line on stdout is one JSON summary: scene, frames, engineSeconds, result, errors, seed, host,
        stopped (with --autoplay also level, wavesSpawned, enemiesKilled, defendersLost).
        Exit codes: 0 normal end, 1 unexpected failure or a scene that cannot load, 2 bad arguments.
        """;

    /// <summary>
    /// A name added here also needs its own arm in the switch in Parse, because the last arm treats
    /// whatever is left as --help.
    /// </summary>
    private static readonly HashSet<string> Flags = ["--headless", "--autoplay", "--viewer", "--verbose", "--help", "-h"];
    /// <summary>
    /// The same care applies here: a name without its own case is handled as a path and ends up in
    /// ScreenshotPath.
    /// </summary>
    private static readonly HashSet<string> Valued = ["--frames", "--seconds", "--scene", "--level", "--seed", "--prefs", "--font", "--screenshot"];

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Holds names without their values, so "--seed 1 --seed=2" counts as a repeat.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--seed=7" gives "--seed" and "7", and "--prefs=a=b"
            // keeps "a=b" as the path. With eq at 2 there is no name between the dashes and the
            // sign, so "--=x" stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (Flags.Contains(name))
            {
                // "--headless=" is refused too, because its value is empty rather than null.
                if (value is not null) return Fail($"{name} takes no value");
                // Must come before the duplicate check, so that "-h --help" is seen as the same
                // option twice.
                if (name == "-h") name = "--help";
                if (!seen.Add(name)) return Fail($"{name} given twice");
                // The --viewer arm may use up a second argument: in "--viewer Drubb --verbose" it
                // takes Drubb and moves i past it, while in "--viewer --verbose" the leading dash
                // leaves the name null.
                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--viewer" => o with { Viewer = true, ViewerStart = i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : null },
                    "--verbose" => o with { Verbose = true },
                    _ => o with { Help = true },
                };
                continue;
            }
            if (!Valued.Contains(name))
            {
                if (arg.StartsWith('-')) return Fail($"unknown option '{name}'");
                return Fail($"unexpected argument '{arg}'");
            }
            if (!seen.Add(name)) return Fail($"{name} given twice");
            if (value is null)
            {
                // Only a longer argument starting with two dashes counts as a missing value, so
                // "--seed -5" still reaches the number parser. A value that itself starts with
                // "--" can be given as --name=value, which skips this test.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail($"{name} needs a value");
                // Advancing i keeps the loop from reading the value again as an argument of its
                // own.
                value = args[++i];
            }

            string? error = null;
            switch (name)
            {
                case "--frames":
                    // NumberStyles.None admits digits only, so signs, spaces and separators fail,
                    // as does a number too large for long. "0" parses and is then stopped by the
                    // range test.
                    if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long frames) && frames > 0)
                        o = o with { Frames = frames };
                    else error = $"--frames needs a whole number of frames above 0, not '{value}'";
                    break;
                case "--seconds":
                    // "1.5e2" gives 150 whatever the machine's culture. A leading sign is not
                    // allowed, and the finite test stops values such as "1e400" that overflow to
                    // infinity.
                    if (double.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s))
                        o = o with { Seconds = s };
                    else error = $"--seconds needs a number of seconds above 0, not '{value}'";
                    break;
                case "--level":
                    if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level > 0)
                        o = o with { Level = level };
                    else error = $"--level needs a level number from 1 up, not '{value}'";
                    break;
                case "--seed":
                    // The unsigned parse comes first so that the full range up to
                    // 18446744073709551615 is accepted; only text it refuses, such as a negative
                    // number, goes on to the signed parse.
                    if (ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        o = o with { Seed = seed };
                    else if (long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed))
                        o = o with { Seed = unchecked((ulong)signed) };
                    else error = $"--seed needs a whole number, not '{value}'";
                    break;
                case "--scene":
                    // Only blank text is refused here; whether such a scene exists is not checked
                    // during parsing.
                    if (string.IsNullOrWhiteSpace(value)) error = "--scene needs a scene name";
                    else o = o with { Scene = value };
                    break;
                default:
                    if (string.IsNullOrWhiteSpace(value)) error = $"{name} needs a path";
                    else o = name switch
                    {
                        "--prefs" => o with { PrefsPath = value },
                        "--font" => o with { FontPath = value },
                        _ => o with { ScreenshotPath = value },
                    };
                    break;
            }
            // The first bad value ends parsing, even if --help was given before it.
            if (error is not null) return Fail(error);
        }

        // Help returns ahead of the checks below, so "--help --font missing.ttf" still succeeds.
        if (o.Help) return new ParseResult(o, null);
        // Tested after the loop because the two options may come in either order.
        if (o.Headless && o.ScreenshotPath is not null) return Fail("--screenshot needs a window; it cannot be used with --headless");
        // File.Exists is also false for a folder, so a folder gets this message and never reaches
        // FontProblem.
        if (o.FontPath is not null && !File.Exists(o.FontPath)) return Fail($"--font: no such file '{o.FontPath}'");
        if (o.FontPath is not null && FontProblem(o.FontPath) is { } font) return Fail($"--font: '{o.FontPath}' {font}");
        // Kept last because it may briefly create a file, which should not happen when an earlier
        // check already refuses the arguments.
        if (o.ScreenshotPath is not null && ScreenshotProblem(o.ScreenshotPath) is { } shot) return Fail($"--screenshot: '{o.ScreenshotPath}' {shot}");
        return new ParseResult(o, null);
    }

    /// <summary>Why the file is no font the text can use (its first bytes name the format), or null.</summary>
    internal static string? FontProblem(string path)
    {
        var head = new byte[4];
        try
        {
            using var f = File.OpenRead(path);
            // Reads on until four bytes have arrived or the file ends; a three-byte file returns 3
            // instead of throwing.
            if (f.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) return "is too short to be a font";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's message loses its final full stop because it is placed inside brackets.
            return $"cannot be read ({e.Message.TrimEnd('.')})";
        }
        ReadOnlySpan<byte> h = head;
        // Compares the first four bytes only; the rest of the file is not examined, and the file
        // extension plays no part.
        bool font = h.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || h.SequenceEqual("OTTO"u8) || h.SequenceEqual("true"u8) || h.SequenceEqual("ttcf"u8);
        return font ? null : "is not a TrueType or OpenType font (.ttf, .otf or .ttc)";
    }

    /// <summary>
    /// Why the picture could not be saved there, found now rather than when the run ends: its folder is
    /// missing, it names a folder, or the place cannot be written. A file made by the check is removed again.
    /// </summary>
    internal static string? ScreenshotProblem(string path)
    {
        // Must be made absolute first: a bare "shot.png" has an empty directory part, which would
        // fail the folder check below.
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return "is a folder; give a file name such as shot.png";
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return $"cannot be written: the folder {dir} does not exist";
        // Has to be recorded before the open below, which creates a missing file and would make
        // the answer true every time.
        bool existed = File.Exists(full);
        try
        {
            // OpenOrCreate leaves the content of an existing picture alone, where Create would
            // empty it. The stream is closed at once, before the delete.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>
    /// Options stays null, so a caller cannot pick up half-parsed settings.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);
}

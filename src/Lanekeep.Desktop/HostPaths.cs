/*
 * Builds per-user paths under one state directory, with screenshots and crash logs in separate
 * subfolders. Path building only reads the environment and checks for existing files; the crash
 * log writer alone creates a folder and a file. Program.Run calls that writer from its last catch,
 * so failed writes there become a null result.
 */
namespace Lanekeep.Desktop;

/// <summary>Where the host writes its own files: crash logs and F12 screenshots.</summary>
internal static class HostPaths
{
    /// <summary><c>$XDG_STATE_HOME/lanekeep</c> or <c>~/.local/state/lanekeep</c> (local application data elsewhere).</summary>
    public static string StateDirectory()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lanekeep");
        string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // The XDG base directory specification tells programs to ignore relative values, so those
        // fall through to the home directory like an unset one.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "lanekeep");
        return Path.Combine(Home(), ".local", "state", "lanekeep");
    }

    public static string ScreenshotDirectory() => Path.Combine(StateDirectory(), "screenshots");

    /// <summary>
    /// Creates neither the folder nor the file, so the name is free only at the moment of the
    /// check.
    /// </summary>
    public static string NewScreenshotPath()
    {
        string dir = ScreenshotDirectory();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"lanekeep-{stamp}.png");
        // Stamps resolve to one second: a second shot within it gets "-2", a third "-3".
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"lanekeep-{stamp}-{n}.png");
        return path;
    }

    /// <summary>Writes the full failure to a new log file and returns its path (null if even that failed).</summary>
    public static string? WriteCrashLog(Exception e, IReadOnlyList<string> args)
    {
        foreach (string dir in new[] { Path.Combine(StateDirectory(), "logs"), Path.Combine(Path.GetTempPath(), "lanekeep-logs") })
        {
            try
            {
                Directory.CreateDirectory(dir);
                string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                // The process id keeps apart two runs that fail within the same second.
                string path = Path.Combine(dir, $"crash-{stamp}-{Environment.ProcessId}.log");
                File.WriteAllText(path,
                    $"Lanekeep failure at {DateTime.Now:O}\nArguments: {string.Join(' ', args)}\n" +
                    $"Runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}\n\n{e}\n");
                return path;
            }
            catch (Exception)
            {
                // a read-only home: try the next place
            }
        }
        return null;
    }

    private static string Home()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The temp directory stands in when no home is known, which keeps the state path rooted.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}

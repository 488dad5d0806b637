namespace Lanekeep.Engine;

/// <summary>Finds the game's content folder: next to the program, or in the source tree above it.</summary>
public static class ContentPaths
{
    /// <summary>Overrides the search (tests, tools).</summary>
    public static string? Override { get; set; }

    public static string Root => Override ??= Find() ?? throw new DirectoryNotFoundException(
        "cannot find the 'content' folder next to the program or in any folder above it");

    private static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("LANEKEEP_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "templates")) || Directory.Exists(Path.Combine(c, "armatures"))) return c;
        }
        return null;
    }

    public static string Sub(string name) => Path.Combine(Root, name);
}

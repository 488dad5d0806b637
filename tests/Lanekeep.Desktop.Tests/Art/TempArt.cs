namespace Lanekeep.Desktop.Tests.Art;

/// <summary>A throwaway art folder and cache folder for one test.</summary>
sealed class TempArt : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "lanekeep-art-" + Guid.NewGuid().ToString("N"));
    public string Root => Path.Combine(Dir, "art");
    public string CacheDir => Path.Combine(Dir, "cache");

    public TempArt() => Directory.CreateDirectory(Root);

    public string Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>An SVG whose drawing fills its whole box in one colour.</summary>
    public static string Box(float w, float h, string fill = "#3366CC", string extra = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" {extra}><rect width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>";

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

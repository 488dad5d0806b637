namespace Lanekeep.Tests;

/// <summary>
/// The shipped content under a temporary folder, for damaging one file at a time: untouched folders are
/// links to the real ones (fast, and the art cache stays warm), a folder is copied once something in it changes.
/// </summary>
sealed class ContentCopy : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "lanekeep-content-" + Guid.NewGuid().ToString("N"));
    public string Root => Path.Combine(Dir, "content");
    readonly string _real;

    public ContentCopy()
    {
        _real = Lanekeep.Engine.ContentPaths.Root;
        Directory.CreateDirectory(Root);
        foreach (var sub in Directory.GetDirectories(_real))
            Directory.CreateSymbolicLink(Path.Combine(Root, Path.GetFileName(sub)), sub);
    }

    /// <summary>The path of <paramref name="relative"/> in the copy, its folder made a real copy first.</summary>
    public string Own(string relative)
    {
        string top = relative.Split('/')[0];
        string link = Path.Combine(Root, top);
        if (new DirectoryInfo(link).LinkTarget is not null)
        {
            Directory.Delete(link);
            CopyTree(Path.Combine(_real, top), link);
        }
        return Path.Combine(Root, relative);
    }

    public void Write(string relative, string text) => File.WriteAllText(Own(relative), text);

    public string Read(string relative) => File.ReadAllText(Path.Combine(_real, relative));

    /// <summary>Replaces the text of a copied file; the edit must change something.</summary>
    public void Edit(string relative, Func<string, string> edit)
    {
        string path = Own(relative);
        string before = File.ReadAllText(path);
        string after = edit(before);
        if (after == before) throw new InvalidOperationException($"the edit left {relative} unchanged");
        File.WriteAllText(path, after);
    }

    /// <summary>
    /// Makes a file impossible to read. Root reads any file whatever its mode, so there a link to nowhere
    /// stands in for it (the same open failure a reader meets); elsewhere the file loses its read permission.
    /// </summary>
    public void MakeUnreadable(string relative)
    {
        string path = Own(relative);
        if (Environment.UserName == "root" || (OperatingSystem.IsLinux() && IsRoot()))
        {
            File.Delete(path);
            File.CreateSymbolicLink(path, Path.Combine(Dir, "nowhere", Path.GetFileName(path)));
        }
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
    }

    static bool IsRoot()
    {
        try { return File.ReadAllText("/proc/self/status").Split('\n').Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0"); }
        catch (IOException) { return false; }
    }

    public void Delete(string relative)
    {
        string path = Own(relative);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        // Links are removed, never followed.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

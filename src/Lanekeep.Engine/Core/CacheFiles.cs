namespace Lanekeep.Engine;

/// <summary>
/// Writes for on-disk caches, where a failure must never stop the game: everything is written aside
/// under a temporary name, flushed, then renamed into place, so readers see the whole entry or nothing.
/// A failed write (full disk, read-only folder, a file where a folder should be) returns false with a
/// one-line reason and leaves no temporary behind; the caller simply carries on without the cache.
/// Temporaries carry <see cref="TempMarker"/> in their name so <see cref="RemoveStaleTemps"/> can clear
/// leftovers of a killed process.
/// </summary>
public static class CacheFiles
{
    /// <summary>Part of every temporary name: <c>name.tmp-PID-GUID</c>.</summary>
    public const string TempMarker = ".tmp-";

    /// <summary>Leftovers younger than this may belong to another copy still writing.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>A temporary name beside <paramref name="path"/>, unique to this process and call.</summary>
    public static string TempNameFor(string path) =>
        $"{Path.TrimEndingDirectorySeparator(path)}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> atomically (creating its folder).</summary>
    public static bool TryWriteFile(string path, ReadOnlySpan<byte> data, out string? problem)
    {
        string temp = TempNameFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            WriteNew(temp, data);
            File.Move(temp, path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            TryDeleteFile(temp);
            problem = OneLine(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes a whole folder of files and moves it to <paramref name="folder"/> in one rename; an older
    /// folder of that name is replaced. Names are plain file names (no separators).
    /// </summary>
    public static bool TryWriteFolder(string folder, IEnumerable<KeyValuePair<string, byte[]>> files, out string? problem)
    {
        string temp = TempNameFor(folder);
        try
        {
            Directory.CreateDirectory(temp);
            foreach (var (name, bytes) in files)
            {
                if (name != Path.GetFileName(name) || name.Length == 0) throw new ArgumentException($"'{name}' is not a plain file name");
                WriteNew(Path.Combine(temp, name), bytes);
            }
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.Move(temp, folder);
            problem = null;
            return true;
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            TryDeleteFolder(temp);
            problem = OneLine(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Removes files and folders in <paramref name="directory"/> whose name holds <see cref="TempMarker"/>
    /// and that were last written longer than <paramref name="olderThan"/> ago (default
    /// <see cref="StaleAfter"/>). Never throws.
    /// </summary>
    public static void RemoveStaleTemps(string directory, TimeSpan? olderThan = null)
    {
        var cutoff = DateTime.UtcNow - (olderThan ?? StaleAfter);
        try
        {
            if (!Directory.Exists(directory)) return;
            foreach (var entry in new DirectoryInfo(directory).EnumerateFileSystemInfos($"*{TempMarker}*"))
            {
                if (entry.LastWriteTimeUtc > cutoff) continue;
                if (entry is DirectoryInfo) TryDeleteFolder(entry.FullName);
                else TryDeleteFile(entry.FullName);
            }
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
        }
    }

    static void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>What the file system can throw at a write; programming errors still surface.</summary>
    static bool IsDiskProblem(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException
        or NotSupportedException or System.Security.SecurityException;

    static string OneLine(string text) => string.Join(' ', text.Split('\n', '\r').Where(l => l.Length > 0));

    static void TryDeleteFile(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsDiskProblem(e)) { }
    }

    static void TryDeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
        catch (Exception e) when (IsDiskProblem(e)) { }
    }
}

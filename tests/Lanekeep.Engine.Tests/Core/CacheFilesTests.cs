/*
 * Exercises CacheFiles on the real disk: file and folder writes, writes that fail, and the
 * clearing of old temporaries. Each test works in a folder of its own under the system temp path,
 * made in the constructor and deleted in Dispose. Leftovers searches that folder for names holding
 * TempMarker, which shows whether a write left a temporary behind.
 */
namespace Lanekeep.Engine.Tests.Core;

public class CacheFilesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanekeep-cachefiles-" + Guid.NewGuid().ToString("N"));

    public CacheFilesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, must not fail a test that has already
        // passed. Other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string[] Leftovers() => Directory.GetFileSystemEntries(_dir, "*" + CacheFiles.TempMarker + "*", SearchOption.AllDirectories);

    [Fact]
    public void File_and_folder_writes_land_whole_and_replace_what_was_there()
    {
        // "sub" does not exist yet, so the write has to create the parent folder too.
        string file = Path.Combine(_dir, "sub", "a.bin");
        Assert.True(CacheFiles.TryWriteFile(file, [1, 2, 3], out var p1), p1);
        Assert.True(CacheFiles.TryWriteFile(file, [9], out var p2), p2);
        Assert.Equal([9], File.ReadAllBytes(file));

        string folder = Path.Combine(_dir, "entry");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "old.txt"), "old");
        Assert.True(CacheFiles.TryWriteFolder(folder, [new("x.png", [7, 7]), new("index.json", "{}"u8.ToArray())], out var p3), p3);
        // old.txt must be gone: the folder is replaced, not merged. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal(["index.json", "x.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_write_that_cannot_happen_returns_the_reason_and_leaves_no_temporary()
    {
        // A file where the folder should be: the same outcome as a read-only or full disk, without root tricks.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "x");

        Assert.False(CacheFiles.TryWriteFile(Path.Combine(blocker, "a.bin"), [1], out var fileProblem));
        Assert.False(CacheFiles.TryWriteFolder(Path.Combine(blocker, "entry"), [new("a", [1])], out var folderProblem));
        // An entry name that climbs out of its folder has to be refused. Had it been followed, the
        // file would be the "escape" looked for at the end.
        Assert.False(CacheFiles.TryWriteFolder(Path.Combine(_dir, "entry"), [new("../escape", [1])], out var nameProblem));

        Assert.All(new[] { fileProblem, folderProblem, nameProblem }, p => Assert.False(string.IsNullOrWhiteSpace(p)));
        // The reason has to fit on one line.
        Assert.DoesNotContain("\n", fileProblem!);
        Assert.Empty(Leftovers());
        Assert.False(File.Exists(Path.Combine(_dir, "escape")));
    }

    [Fact]
    public void Stale_temporaries_go_and_fresh_ones_and_real_entries_stay()
    {
        string staleDir = Path.Combine(_dir, "k" + CacheFiles.TempMarker + "1-a");
        string staleFile = Path.Combine(_dir, "s.wav" + CacheFiles.TempMarker + "1-b");
        // Has the marker but a new write time, while "k" below has an old time but no marker. Only
        // a path with both may be removed.
        string fresh = Path.Combine(_dir, "k" + CacheFiles.TempMarker + "2-c");
        string real = Path.Combine(_dir, "k");
        Directory.CreateDirectory(Path.Combine(staleDir, "inner"));
        File.WriteAllText(staleFile, "x");
        Directory.CreateDirectory(fresh);
        Directory.CreateDirectory(real);
        var old = DateTime.UtcNow.AddHours(-1);
        // Set after "inner" was created, since adding an entry to a folder renews its write time.
        Directory.SetLastWriteTimeUtc(staleDir, old);
        File.SetLastWriteTimeUtc(staleFile, old);
        Directory.SetLastWriteTimeUtc(real, old);

        CacheFiles.RemoveStaleTemps(_dir);
        // A folder that does not exist must be passed over without an exception.
        CacheFiles.RemoveStaleTemps(Path.Combine(_dir, "missing"));

        Assert.False(Directory.Exists(staleDir));
        Assert.False(File.Exists(staleFile));
        Assert.True(Directory.Exists(fresh));
        Assert.True(Directory.Exists(real));
    }
}

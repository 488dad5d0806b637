/*
 * Drives PrefsStore through file-system trouble: links, pipes, devices, misplaced files and
 * folders, a lock held by another process, leftover temporary files, a full disk and hand-edited
 * values. xUnit builds a new instance for each case, so the constructor gives it a fresh folder
 * and Dispose removes it. A test lays down raw files, opens a store on them, then checks both the
 * values it returns and what is left on disk. Where warnings are checked, Log.Capture comes before
 * the store is constructed, because opening can already warn.
 */
using System.Diagnostics;
using System.Text.Json;
using Lanekeep.Tests;

namespace Lanekeep.Engine.Tests.Prefs;

/// <summary>What lies at the preferences path, or happens to it, never costs progress nor hangs the start.</summary>
public sealed class PrefsFaultTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanekeep-prefsfault-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefsFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Only IOException is swallowed, so a file still in use does not fail a finished test,
        // while other errors still show.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Parses the file directly, so a check does not lean on the store's own reader. It expects the
    /// shape { "Key": { "int": 3 } } and throws if the key or its "int" member is missing.
    /// </summary>
    static int ReadInt(string path, string key) =>
        JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty(key).GetProperty("int").GetInt32();

    /// <summary>
    /// Arguments go through ArgumentList, so a path with spaces needs no quoting. The redirected
    /// output is not read here, so this suits commands that print little; the caller waits for or
    /// kills the process.
    /// </summary>
    static Process Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    [Fact]
    public void A_linked_file_is_written_through_the_link_and_keeps_its_mode()
    {
        string real = Path.Combine(_dir, "real.json");
        File.WriteAllText(real, """{ "UnlockLevel": { "int": 2 } }""");
        File.CreateSymbolicLink(FilePath, real);
        // Set after the content is written, since a read-only mode would block that write for an
        // ordinary user. It also differs from the usual mode of a new file, so the last mode check
        // can tell whether a save carried it over.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using var store = new PrefsStore(FilePath);
        Assert.Equal(2, store.GetInt("UnlockLevel"));
        store.SetInt("UnlockLevel", 3);
        Assert.True(store.Save());

        // LinkTarget is null for a regular file, so this fails if the save replaced the link
        // itself instead of the file behind it.
        Assert.Equal(real, new FileInfo(FilePath).LinkTarget);
        Assert.Equal(3, ReadInt(real, "UnlockLevel"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(real));
        // Exactly these two entries means the save left no temporary file beside the link or its
        // target.
        Assert.Equal(["prefs.json", "real.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    public static TheoryData<string> NotFiles() => new() { "named pipe", "device", "folder" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_a_regular_file_is_neither_opened_nor_replaced(string kind)
    {
        // The pipe needs mkfifo and the device is /dev/null, so those cases do nothing off Linux;
        // the folder case runs everywhere.
        if (kind != "folder" && !OperatingSystem.IsLinux()) return;
        string path = kind switch
        {
            "device" => "/dev/null",
            "folder" => FilePath,
            _ => FilePath,
        };
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "named pipe") Run("mkfifo", path).WaitForExit();
        using var log = Log.Capture();

        // Opening a pipe would wait for a writer for ever: the start must not.
        var open = Task.Run(() => new PrefsStore(path));
        // WhenAny returns whichever task ends first, so a blocked constructor fails here after ten
        // seconds instead of hanging the run. Awaiting the task again below brings out any
        // exception it threw.
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));
        using var store = await open;
        store.SetInt("UnlockLevel", 4);

        Assert.False(store.CanSave);
        Assert.False(store.Save());
        // Assert.Single returns the one element, so this checks the text and also that the refused
        // save added no second warning.
        Assert.Contains($"is a {(kind == "named pipe" ? "named pipe" : kind)}, not a preferences file", Assert.Single(log.Warnings));
        Assert.Equal(4, store.GetInt("UnlockLevel"));
        Assert.Equal(kind == "folder", Directory.Exists(path));
        // File.Exists can be true for a pipe or device as well, so the length decides: those
        // report 0, while a saved file would hold at least the UnlockLevel entry.
        Assert.False(File.Exists(path) && FileIsPlain(path), "replaced by a plain file");
    }

    // A plain file has content that reads at once; a pipe or a device never gives the bytes a file would.
    static bool FileIsPlain(string path) => new FileInfo(path).Length > 0;

    [Fact]
    public void A_file_where_a_folder_should_be_is_named_in_one_warning()
    {
        // The blocker sits two levels above prefs.json, and the warning has to name it rather than
        // the full path that was asked for.
        File.WriteAllText(Path.Combine(_dir, "config"), "not a folder");
        using var log = Log.Capture();

        using var store = new PrefsStore(Path.Combine(_dir, "config", "lanekeep", "prefs.json"));
        store.SetInt("UnlockLevel", 2);

        Assert.False(store.Save());
        Assert.Contains($"{Path.Combine(_dir, "config")} is a file, not a folder", Assert.Single(log.Warnings));
    }

    [Fact]
    public void Stores_saving_in_turn_keep_each_others_keys()
    {
        File.WriteAllText(FilePath, """{ "UnlockLevel": { "int": 5 }, "设置_音效": { "float": 0.5 } }""");
        using var a = new PrefsStore(FilePath);
        // Opened before a saves, so b still holds UnlockLevel 5 when the file moves on to 6.
        using var b = new PrefsStore(FilePath);

        a.SetInt("UnlockLevel", 6);
        Assert.True(a.Save());
        b.SetFloat("设置_音效", 0.25f);
        b.SetString("Loadout", "Jaskin");
        // Only b's own changes may be merged into the file; writing its whole snapshot would put
        // UnlockLevel back to 5.
        Assert.True(b.Save());
        a.DeleteKey("Loadout"); // never seen by a: not a change of a's
        a.SetInt("EnemyNum", 3);
        Assert.True(a.Save());

        using var reread = new PrefsStore(FilePath);
        Assert.Equal(6, reread.GetInt("UnlockLevel"));
        Assert.Equal(0.25f, reread.GetFloat("设置_音效"));
        Assert.Equal("Jaskin", reread.GetString("Loadout"));
        Assert.Equal(3, reread.GetInt("EnemyNum"));
        Assert.Equal(6, b.GetInt("UnlockLevel")); // b saw a's value when it saved
    }

    [Fact]
    public void A_second_copy_waits_then_runs_without_saving_and_saves_once_the_first_lets_go()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(FilePath, """{ "UnlockLevel": { "int": 5 } }""");
        string lockPath = PrefsStore.LockPathFor(FilePath);
        // flock creates the lock file but not its folder.
        Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
        // Another process holding the lock, as a first copy of the game does.
        using var other = Run("flock", "--close", lockPath, "sleep", "30");
        // A loaded machine can take seconds to start the other process.
        for (int i = 0; i < 500 && !LockedElsewhere(lockPath); i++) Thread.Sleep(20);
        // LockWait is static and so shared with other stores; the old value is kept for the
        // finally block.
        var wait = PrefsStore.LockWait;
        PrefsStore.LockWait = TimeSpan.FromMilliseconds(200);
        try
        {
            using var log = Log.Capture();
            using var second = new PrefsStore(FilePath);
            Assert.True(second.WaitingForOtherCopy);
            Assert.Contains("another copy of the game is using", Assert.Single(log.Warnings));
            Assert.Equal(5, second.GetInt("UnlockLevel"));

            second.SetInt("UnlockLevel", 6);
            Assert.False(second.Save());
            Assert.False(second.SaveOnClose());
            Assert.Equal(5, ReadInt(FilePath, "UnlockLevel"));
            Assert.Contains("changes are not saved (UnlockLevel)", log.Warnings.Last());

            // Ends the sleep that flock started as well. Waiting for the exit makes sure the lock
            // is gone before the next save tries for it.
            other.Kill(entireProcessTree: true);
            other.WaitForExit();
            // The same store takes the lock now and writes the 6 it kept in memory; no reopening
            // is needed.
            Assert.True(second.SaveOnClose());
            Assert.False(second.WaitingForOtherCopy);
            Assert.Equal(6, ReadInt(FilePath, "UnlockLevel"));
        }
        finally
        {
            PrefsStore.LockWait = wait;
            if (!other.HasExited) other.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Probes by opening without sharing, which .NET on Linux backs with the same kind of lock
    /// flock takes, so a held lock shows as an IOException. The probe is closed on return. The
    /// caller polls for up to 500 × 20 ms, about ten seconds.
    /// </summary>
    static bool LockedElsewhere(string lockPath)
    {
        if (!File.Exists(lockPath)) return false; // the other process has not made it yet
        try
        {
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [Fact]
    public void Temporary_files_of_a_killed_save_are_removed_at_the_next_start_and_nothing_else()
    {
        File.WriteAllText(FilePath, """{ "UnlockLevel": { "int": 7 } }""");
        string leftover = FilePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllText(leftover, """{ "UnlockLevel": { "int": 1 """); // cut off mid-write
        // Near misses that cleanup must spare: a bad copy, a .tmp name without a generated id, and
        // a well-formed temporary name that belongs to another file.
        string[] others = [FilePath + ".bad", FilePath + ".mine.tmp", Path.Combine(_dir, "other.json.0123456789abcdef0123456789abcdef.tmp")];
        foreach (var f in others) File.WriteAllText(f, "x");

        using var store = new PrefsStore(FilePath);

        Assert.Equal(7, store.GetInt("UnlockLevel"));
        Assert.False(File.Exists(leftover));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
    }

    [SmallDiskFact]
    public void A_full_disk_keeps_the_old_file_and_the_new_values_and_saves_once_there_is_room()
    {
        using var disk = SmallDisk.TryCreate(kilobytes: 64)!;
        string path = Path.Combine(disk.Root, "prefs.json");
        File.WriteAllText(path, """{ "UnlockLevel": { "int": 3 } }""");
        string filler = Path.Combine(disk.Root, "filler");
        using (var f = File.Create(filler))
        {
            try { while (true) f.Write(new byte[4096]); }
            catch (IOException) { /* full */ }
        }
        using var log = Log.Capture();
        using var store = new PrefsStore(path);
        // At 8000 characters the value is larger than one 4096-byte filler block, so a small
        // remainder of free space cannot hold it.
        store.SetString("Loadout", new string('x', 8000));

        Assert.False(store.Save());
        Assert.Single(log.Warnings);
        Assert.Equal(3, ReadInt(path, "UnlockLevel"));
        // The failed save must also clear away its own partial file.
        Assert.Equal(["filler", "prefs.json"], Directory.GetFileSystemEntries(disk.Root).Select(Path.GetFileName).Order());

        File.Delete(filler);
        Assert.True(store.Save());
        Assert.Equal(8000, new PrefsStore(path).GetString("Loadout").Length);
    }

    /// <summary>
    /// Bare JSON values, without the { "int": ... } wrapper. Expected values are boxed, so their
    /// type counts too: 3 read as a float must equal 3f, not the int 3.
    /// </summary>
    public static TheoryData<string, string, object> PlainValues() => new()
    {
        { "10", "int", 10 },
        { "10.0", "int", 10 },
        { "true", "int", 1 },
        { "false", "int", 0 },
        { "0.5", "float", 0.5f },
        { "3", "float", 3f },
        { "\"Jaskin,Merrowin\"", "string", "Jaskin,Merrowin" },
    };

    [Theory]
    [MemberData(nameof(PlainValues))]
    public void Plain_values_of_a_hand_edit_read_as_the_type_asked_for_and_survive_a_save(string json, string type, object expected)
    {
        File.WriteAllText(FilePath, $$"""{ "Key": {{json}} }""");
        using var log = Log.Capture();
        using var store = new PrefsStore(FilePath);

        // The arms share no common type, so each result is boxed as its own type. The defaults -1
        // and "?" match no expected value, so a failed read cannot pass.
        object actual = type switch
        {
            "int" => store.GetInt("Key", -1),
            "float" => store.GetFloat("Key", -1),
            _ => store.GetString("Key", "?"),
        };
        Assert.Equal(expected, actual);
        Assert.True(store.HasKey("Key"));
        Assert.Empty(log.Warnings);

        // Changing another key gives the store something to write, which makes the hand-edited
        // entry go through a real save.
        store.SetInt("Other", 1);
        Assert.True(store.Save());
        Assert.Contains(json, File.ReadAllText(FilePath)); // kept as written, not replaced by a default
    }
}

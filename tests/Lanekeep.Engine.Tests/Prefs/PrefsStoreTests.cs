/*
 * Checks the ordinary contract of PrefsStore: typed values that survive a save, dirty tracking,
 * failed saves, corrupt or unreadable files, deletion, the static Prefs facade and the choice of
 * default path. Saved values are mostly read back through a second store on the same path, so the
 * answer comes from the file and not from memory. The order of setup matters: what lies at the
 * path when the store is opened decides whether it may save at all, while trouble that appears
 * later only makes single saves fail. The path tests pass in their own environment lookup and
 * touch no file.
 */
using System.Text;
using System.Text.Json;

namespace Lanekeep.Engine.Tests.Prefs;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// A GUID in the name keeps cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanekeep-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefsStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Lists folders as well as files, so a stray temporary entry of either kind shows up. Ordinal
    /// order keeps the expected arrays the same under every culture.
    /// </summary>
    private string[] FilesInDir() =>
        Directory.GetFileSystemEntries(_dir).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("UnlockLevel", 3);
        store.SetInt("设置_英语", 1);
        store.SetFloat("设置_音效", 0.35f);
        store.SetFloat("设置_音乐", 1f);
        // Quotes, a newline and non-ASCII text in one value check the escaping in both directions.
        store.SetString("名字", "绿径 \"守卫\"\n");
        Assert.True(store.Save());

        var reread = new PrefsStore(FilePath);
        Assert.Equal(3, reread.GetInt("UnlockLevel"));
        Assert.Equal(1, reread.GetInt("设置_英语"));
        Assert.Equal(0.35f, reread.GetFloat("设置_音效"));
        Assert.Equal(1f, reread.GetFloat("设置_音乐"));
        Assert.Equal("绿径 \"守卫\"\n", reread.GetString("名字"));

        // A float stored as 1 stays a float, an int stays an int.
        Assert.Equal(7, reread.GetInt("设置_音乐", 7));
        // Of the mismatches tried here only int to float converts, 3 becoming 3f; the others
        // return the caller's default: 7, "x" and -1.
        Assert.Equal(3f, reread.GetFloat("UnlockLevel"));
        Assert.Equal("x", reread.GetString("UnlockLevel", "x"));
        Assert.Equal(-1, reread.GetInt("名字", -1));

        using var json = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        // The type is the name of the inner member, since a float of 1 and an int of 1 can look
        // the same as bare numbers.
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("设置_英语").GetProperty("int").ValueKind);
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("设置_音乐").GetProperty("float").ValueKind);
        Assert.Contains("设置_英语", File.ReadAllText(FilePath)); // readable, not \u-escaped
    }

    [Fact]
    public void Missing_file_reads_defaults_and_is_created_only_once_a_value_is_set()
    {
        string nested = Path.Combine(_dir, "a", "b", "prefs.json");
        using var log = Log.Capture();
        var store = new PrefsStore(nested);

        Assert.False(store.HasKey("UnlockLevel"));
        Assert.Equal(0, store.GetInt("EnemyNum"));
        Assert.Equal(1, store.GetInt("设置_显示生命值", 1));
        Assert.Equal(1f, store.GetFloat("设置_音效", 1f));
        // True here means that nothing is left unsaved, not that a file was written; the checks
        // below show that not even the parent folders were made.
        Assert.True(store.FlushIfDirty());
        Assert.True(store.Save());
        Assert.False(File.Exists(nested));
        Assert.False(Directory.Exists(Path.Combine(_dir, "a")));

        store.SetInt("UnlockLevel", 1);
        Assert.True(store.IsDirty);
        // The first real change creates both missing folders along with the file.
        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(nested));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Only_a_changed_value_dirties_the_store()
    {
        var store = new PrefsStore(FilePath);
        store.SetFloat("设置_音效", 0.5f);
        store.Save();

        // Setting an equal value must not mark the store dirty, or it would cause needless writes.
        store.SetFloat("设置_音效", 0.5f);
        Assert.False(store.IsDirty);
        store.SetInt("设置_音效", 0); // same key, other type: a change
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_and_replaces_the_old_content()
    {
        var store = new PrefsStore(FilePath);
        // Each save after the first has to replace an existing file; the last value written is 4.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("EnemyNum", i);
            Assert.True(store.Save());
        }
        Assert.Equal(new[] { "prefs.json" }, FilesInDir());
        Assert.Equal(4, new PrefsStore(FilePath).GetInt("EnemyNum"));
    }

    [Fact]
    public void Failed_save_keeps_values_cleans_up_and_warns_once()
    {
        // Opened while the path is still free, so the store may save and the trouble starts only
        // at the rename. With the folder there first, CanSave would be false from the start.
        var store = new PrefsStore(FilePath);
        Directory.CreateDirectory(FilePath); // something the rename cannot replace
        using var log = Log.Capture();

        store.SetInt("UnlockLevel", 2);
        Assert.False(store.Save());
        store.SetInt("UnlockLevel", 3);
        Assert.False(store.Save());
        // Save tries at once each time, but FlushIfDirty holds back for a while after a failure.
        Assert.False(store.FlushIfDirty()); // waits before retrying

        Assert.Single(log.Warnings);
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("UnlockLevel"));
        // The one entry is the blocking folder itself, so both failed saves removed their
        // temporary files.
        Assert.Equal(new[] { "prefs.json" }, FilesInDir());

        // With the folder gone, an explicit Save on the same store succeeds and writes the later
        // value, 3, without being set again.
        Directory.Delete(FilePath);
        Assert.True(store.Save());
        Assert.Equal(3, new PrefsStore(FilePath).GetInt("UnlockLevel"));
    }

    /// <summary>
    /// Covers text cut off midway, valid JSON whose root is not an object, an empty file, and bytes
    /// that are not JSON text. An empty file counts as corrupt rather than missing, so it too gets
    /// a bad copy and a warning.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"UnlockLevel\": {\"int\": 3"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("null"),
        Array.Empty<byte>(),
        new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D }, // invalid UTF-8 in a key
        new byte[] { 0x00, 0x01, 0x02, 0x03 },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_kept_as_bad_copy_with_one_warning_and_defaults(byte[] original)
    {
        File.WriteAllBytes(FilePath, original);
        using var log = Log.Capture();

        var store = new PrefsStore(FilePath);

        Assert.Single(log.Warnings);
        Assert.Contains("prefs.json.bad", log.Warnings.Single());
        // Compared as bytes: the copy must be exact, because decoding and re-encoding could lose
        // what made the file unreadable.
        Assert.Equal(original, File.ReadAllBytes(FilePath + ".bad"));
        Assert.Equal(original, File.ReadAllBytes(FilePath)); // untouched until something is saved
        Assert.Empty(store.Keys);
        Assert.Equal(1, store.GetInt("设置_显示伤害", 1));

        // Once the copy exists the store may replace the corrupt file. The reopened store then
        // reads a good file, so the warning count stays at one.
        store.SetInt("UnlockLevel", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PrefsStore(FilePath).GetInt("UnlockLevel"));
        Assert.Equal(original, File.ReadAllBytes(FilePath + ".bad"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Earlier_bad_copies_are_never_overwritten_nor_duplicated()
    {
        byte[] first = "garbage one"u8.ToArray(), second = "garbage two"u8.ToArray();
        using var log = Log.Capture();

        File.WriteAllBytes(FilePath, first);
        _ = new PrefsStore(FilePath);
        _ = new PrefsStore(FilePath); // same bytes again: no second copy
        File.WriteAllBytes(FilePath, second);
        // The name .bad is taken by different bytes, so this content goes to .bad.1.
        _ = new PrefsStore(FilePath);

        Assert.Equal(new[] { "prefs.json", "prefs.json.bad", "prefs.json.bad.1" }, FilesInDir());
        Assert.Equal(first, File.ReadAllBytes(FilePath + ".bad"));
        Assert.Equal(second, File.ReadAllBytes(FilePath + ".bad.1"));
        // Each of the three openings warns, including the second one, which made no new copy.
        Assert.Equal(3, log.Warnings.Count());
    }

    [Fact]
    public void Corrupt_file_that_cannot_be_copied_is_never_overwritten()
    {
        byte[] original = "{ half a file"u8.ToArray();
        File.WriteAllBytes(FilePath, original);
        Directory.CreateDirectory(FilePath + ".bad"); // the copy cannot be written
        using var log = Log.Capture();

        var store = new PrefsStore(FilePath);
        store.SetInt("UnlockLevel", 1);

        // Without a copy, the file at the path is the only trace of the old content, so the store
        // refuses to save rather than lose it.
        Assert.False(store.CanSave);
        Assert.False(store.Save());
        Assert.False(store.FlushIfDirty());
        Assert.Equal(original, File.ReadAllBytes(FilePath));
        // Neither refused attempt adds to the warning given on opening.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Unreadable_file_gives_defaults_and_is_left_alone()
    {
        Directory.CreateDirectory(FilePath); // reading a directory fails
        using var log = Log.Capture();

        var store = new PrefsStore(FilePath);
        store.SetInt("UnlockLevel", 5);

        // The folder was there on opening, so saving is off for this store; values still work in
        // memory for the session.
        Assert.False(store.CanSave);
        Assert.False(store.Save());
        Assert.Equal(5, store.GetInt("UnlockLevel"));
        Assert.True(Directory.Exists(FilePath));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Entries_of_unknown_type_are_skipped_with_one_warning_and_kept_on_save()
    {
        // Only the first and last entries are well-formed: 2.5 is no int, 1e999 is beyond the
        // range of a float, and "two" names two types at once. The trailing comma must be accepted
        // too.
        File.WriteAllText(FilePath, """
            {
              "UnlockLevel": { "int": 4 },
              "flag": { "bool": true },
              "bare": 3,
              "half": { "int": 2.5 },
              "huge": { "float": 1e999 },
              "two": { "int": 1, "float": 1 },
              "设置_音效": { "float": 0.25 },
            }
            """);
        using var log = Log.Capture();

        var store = new PrefsStore(FilePath);

        Assert.Equal(4, store.GetInt("UnlockLevel"));
        Assert.Equal(0.25f, store.GetFloat("设置_音效"));
        Assert.False(store.HasKey("flag"));
        Assert.Equal(-1, store.GetInt("half", -1));
        // Keys follows the order in the file and leaves out the skipped entries, the bare 3 among
        // them.
        Assert.Equal(new[] { "UnlockLevel", "设置_音效" }, store.Keys);
        Assert.Single(log.Warnings);

        store.SetInt("UnlockLevel", 5);
        // Setting a skipped key replaces its odd entry, whereas "flag" and "bare", which nobody
        // set, must be written back as they were.
        store.SetInt("half", 2);
        Assert.True(store.Save());
        // Default parsing rejects trailing commas, so this also shows that the saved file is
        // strict JSON.
        using var json = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        var root = json.RootElement;
        Assert.True(root.GetProperty("flag").GetProperty("bool").GetBoolean());
        Assert.Equal(3, root.GetProperty("bare").GetInt32());
        Assert.Equal(2, root.GetProperty("half").GetProperty("int").GetInt32());
        Assert.Equal(5, root.GetProperty("UnlockLevel").GetProperty("int").GetInt32());
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so such a value could not be stored as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused(float value)
    {
        var store = new PrefsStore(FilePath);
        store.SetFloat("设置_音效", 0.5f);
        store.Save();
        using var log = Log.Capture();

        // Tried on a key with a value and on one without: the first keeps 0.5, the second stays
        // absent, and each refusal gives its own warning, two in all.
        store.SetFloat("设置_音效", value);
        store.SetFloat("设置_音乐", value);

        Assert.Equal(0.5f, store.GetFloat("设置_音效"));
        Assert.False(store.HasKey("设置_音乐"));
        Assert.False(store.IsDirty);
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_persisted()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("UnlockLevel", 3);
        store.SetInt("EnemyNum", 2);
        store.SetString("名字", "x");
        store.Save();

        store.DeleteKey("EnemyNum");
        // Deleting a key that does not exist must pass quietly.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("EnemyNum"));
        Assert.Equal(9, store.GetInt("EnemyNum", 9));
        store.Save();
        var reread = new PrefsStore(FilePath);
        Assert.Equal(new[] { "UnlockLevel", "名字" }, reread.Keys);

        // Clears only this store and then the file; the first store still has its values in
        // memory, so the check opens another one.
        reread.DeleteAll();
        Assert.True(reread.Save());
        Assert.Empty(new PrefsStore(FilePath).Keys);
    }

    [Fact]
    public void Static_facade_forwards_to_the_installed_store()
    {
        // Current is static and shared by the whole test process, so the finally block puts it
        // back even when an assertion fails.
        var previous = Engine.Prefs.Current;
        try
        {
            Assert.Null(previous.FilePath); // nothing touches the player's real file unless the host opens it
            Engine.Prefs.Current = new PrefsStore(FilePath);
            Engine.Prefs.SetInt("设置_英语", 1);
            Assert.True(Engine.Prefs.FlushIfDirty());
            Assert.Equal(1, new PrefsStore(FilePath).GetInt("设置_英语"));
        }
        finally
        {
            Engine.Prefs.Current = previous;
        }
    }

    /// <summary>
    /// The order of preference is the explicit path, the path variable, XDG_CONFIG_HOME, then
    /// .config under HOME. In the fourth row the empty variable counts as unset and the relative
    /// XDG folder is ignored, so the result falls through to HOME.
    /// </summary>
    [Theory]
    [InlineData("/x/p.json", "/env/p.json", "/xdg", "/x/p.json")]
    [InlineData(null, "/env/p.json", "/xdg", "/env/p.json")]
    [InlineData(null, null, "/xdg", "/xdg/lanekeep/prefs.json")]
    [InlineData(null, "", "relative/xdg", "/home/u/.config/lanekeep/prefs.json")]
    [InlineData(null, null, null, "/home/u/.config/lanekeep/prefs.json")]
    public void Default_path_on_unix(string? explicitPath, string? envPath, string? xdg, string expected)
    {
        // Stands in for the real environment, so the settings of the machine cannot change the
        // result.
        var env = new Dictionary<string, string?>
        {
            [PrefsStore.PathVariable] = envPath,
            ["XDG_CONFIG_HOME"] = xdg,
            ["HOME"] = "/home/u",
        };
        Assert.Equal(expected, PrefsStore.ResolvePath(explicitPath, k => env.GetValueOrDefault(k), PrefsStore.PlatformKind.Unix));
    }

    [Fact]
    public void Default_path_on_windows_uses_appdata()
    {
        string path = PrefsStore.ResolvePath(null, k => k == "APPDATA" ? "/appdata" : null, PrefsStore.PlatformKind.Windows);
        // Path.Combine builds the expected path because the separator depends on the system
        // running the test, not on the PlatformKind passed in. The folder name has a capital here,
        // unlike on Unix.
        Assert.Equal(Path.Combine("/appdata", "Lanekeep", "prefs.json"), path);
    }
}

using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Lanekeep.Engine;

/// <summary>
/// Stored player preferences: ints, floats and strings by key, kept in one JSON file.
/// <para>
/// Each value keeps its type: <c>{"UnlockLevel": {"int": 3}, "设置_音效": {"float": 0.5}, "name": {"string": "x"}}</c>.
/// Reading across types: an int read as float gives its value converted; a float read as int, and any
/// number read as string or string read as number, gives the caller's default (the key was written with
/// another meaning, and truncating a volume into a toggle would be a silent wrong answer).
/// </para>
/// <para>
/// Setting a different value marks the store dirty; <see cref="FlushIfDirty"/> (called by the engine at the
/// end of each frame) and <see cref="Save"/> write it. Writes go to a temporary file in the same folder,
/// are flushed to disk and then renamed over the old file, so a crash leaves either the old or the new file.
/// </para>
/// <para>
/// Nothing here throws to the game because of the file. A missing file reads as empty and is only created
/// once a value is set. A corrupt file is copied byte for byte to <c>prefs.json.bad</c> before anything can
/// replace it; an earlier copy is never overwritten: a copy with different bytes goes to
/// <c>prefs.json.bad.1</c>, <c>.bad.2</c> and so on, and bytes already kept are not copied again. If the
/// file cannot be read, or no copy can be made, the store runs from defaults and does not save for the rest
/// of the session, leaving the file as it is. Each of these cases logs exactly one warning.
/// Entries whose type is unknown are skipped (one warning) but written back unchanged on save, so a file
/// from a newer build loses nothing. Plain JSON values (<c>"UnlockLevel": 10</c>, <c>true</c>, <c>"text"</c>),
/// as a hand edit writes them, read as the type the game asks for: a whole number as an int or a float,
/// true/false as 1/0, a string as a string; they too stay as written until the game sets them.
/// </para>
/// <para>
/// Two copies of the game on one file: the first holds an advisory lock (a lock file in the per-user
/// runtime folder, named after the file, see <see cref="LockPathFor"/>). A later copy waits a moment for it,
/// then runs without saving, says so once, and saves as soon as the lock is free. Every save re-reads the
/// file and writes only the keys this store changed since it last read or wrote it, so values another
/// copy or a hand edit put there meanwhile survive.
/// </para>
/// <para>
/// The file is written where it really is: a link is followed to its target (the link stays), the file's
/// permissions are kept, and anything at the path that is not a regular file (a folder, a named pipe, a
/// device) is never opened nor replaced. Temporary files left by a copy killed while saving are removed
/// at the next start.
/// </para>
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string S)
    {
        public static Value Of(int v) => new(Kind.Int, v, 0f, "");
        public static Value Of(float v) => new(Kind.Float, 0, v, "");
        public static Value Of(string v) => new(Kind.String, 0, 0f, v);
    }

    private const string BadSuffix = ".bad";
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        // Keys like "设置_英语" stay readable in the file instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Lock _gate = new();
    private int _version;

    /// <summary>Counts changes of the values (writes, deletions, reloads), so a reader may keep a value until it moves.</summary>
    public int Version => Volatile.Read(ref _version);
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _unknown = new(StringComparer.Ordinal);
    // What the file held when this store last read or wrote it: a save writes only the differences.
    private readonly Dictionary<string, Value> _baseValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _baseUnknown = new(StringComparer.Ordinal);
    private FileLock? _lock;
    private byte[]? _keptBad;
    private bool _lockedOut;
    private long _lockRetryAt;
    private bool _disposed;
    private bool _dirty;
    private bool _saveBlocked;
    private bool _saveFailing;
    private long _retryAt;

    /// <summary>The file behind this store; null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>There are changes that have not been written yet.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    /// <summary>False for an in-memory store, and for a file that could not be read or backed up.</summary>
    public bool CanSave => FilePath is not null && !_saveBlocked;

    /// <summary>Another copy of the game holds the file: this one keeps its changes until it can save them.</summary>
    public bool WaitingForOtherCopy { get { lock (_gate) return _lockedOut; } }

    /// <summary>How long a new store waits for another copy to let go of the file before running without saving.</summary>
    public static TimeSpan LockWait { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Opens the store at <paramref name="path"/> and reads it if it exists.</summary>
    public PrefsStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = System.IO.Path.GetFullPath(path);
        Load();
    }

    private PrefsStore() { }

    /// <summary>A store that is never written anywhere: the default until the host opens the real file.</summary>
    public static PrefsStore InMemory() => new();

    // ---- reading and writing values -------------------------------------------------------------

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key) || Plain(key) is not null;
    }

    /// <summary>A plain JSON value under <paramref name="key"/> (a hand edit), read as the type it looks like.</summary>
    private Value? Plain(string key)
    {
        if (!_unknown.TryGetValue(key, out var raw)) return null;
        switch (raw.ValueKind)
        {
            case JsonValueKind.Number when raw.TryGetInt32(out int i): return Value.Of(i);
            case JsonValueKind.Number when raw.TryGetDouble(out double d) && double.IsFinite(d):
                return d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? Value.Of((int)d) : Value.Of((float)d);
            case JsonValueKind.True: return Value.Of(1);
            case JsonValueKind.False: return Value.Of(0);
            case JsonValueKind.String: return Value.Of(raw.GetString()!);
            default: return null;
        }
    }

    private bool TryGet(string key, out Value v)
    {
        if (_values.TryGetValue(key, out v)) return true;
        if (Plain(key) is { } p) { v = p; return true; }
        return false;
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return TryGet(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>; an int key is converted.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!TryGet(key, out var v)) return defaultValue;
            return v.Kind switch
            {
                Kind.Float => v.F,
                Kind.Int => v.I,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return TryGet(key, out var v) && v.Kind == Kind.String ? v.S : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, Value.Of(value));

    /// <summary>Stores a float. NaN and infinities are refused with a warning and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            Log.Warning($"prefs: refused to store {value} under \"{key}\" (not a finite number)");
            return;
        }
        Put(key, Value.Of(value));
    }

    /// <summary>Stores a string; null is stored as "".</summary>
    public void SetString(string key, string? value) => Put(key, Value.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool removed = _values.Remove(key);
            removed |= _unknown.Remove(key);
            if (removed) { _dirty = true; _version++; }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && _unknown.Count == 0) return;
            _values.Clear();
            _unknown.Clear();
            _dirty = true;
            _version++;
        }
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Only a real change dirties the store: sliders and toggles write every time they move.
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _unknown.Remove(key);
            _dirty = true;
            _version++;
        }
    }

    // ---- persistence ------------------------------------------------------------------------------

    /// <summary>
    /// Writes pending changes now. Returns true when the file holds the current values afterwards (or
    /// there is no file to write); false when the write failed or saving is blocked. Never throws.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            if (FilePath is null) { _dirty = false; return true; }
            if (_saveBlocked) return false;
            return WriteFile(FilePath);
        }
    }

    /// <summary>Per-frame flush: writes if dirty. After a failed write it waits a moment before retrying.</summary>
    public bool FlushIfDirty()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            if (_saveFailing && Stopwatch.GetTimestamp() < _retryAt) return false;
            return Save();
        }
    }

    /// <summary>
    /// The last save of a session: waits a moment for another copy holding the file, then saves; when that
    /// copy still holds it, says which changes are lost. Never throws.
    /// </summary>
    public bool SaveOnClose()
    {
        lock (_gate)
        {
            if (!_dirty || FilePath is null || _saveBlocked) return Save();
            if (_lockedOut && !TryTakeLock(LockWait))
            {
                var changed = _values.Keys.Concat(_baseValues.Keys).Distinct()
                    .Where(k => !_values.TryGetValue(k, out var v) || !_baseValues.TryGetValue(k, out var b) || !v.Equals(b))
                    .Order(StringComparer.Ordinal).ToList();
                Log.Warning($"prefs: another copy of the game still holds {FilePath}; this copy's changes are not saved ({string.Join(", ", changed)})");
                return false;
            }
            _lockRetryAt = 0;
            return Save();
        }
    }

    private bool WriteFile(string path)
    {
        if (_lockedOut)
        {
            // Checked again now and then: the other copy may have closed.
            if (Stopwatch.GetTimestamp() < _lockRetryAt || !TryTakeLock(TimeSpan.Zero))
            {
                _lockRetryAt = Stopwatch.GetTimestamp() + (long)(RetryDelay.TotalSeconds * Stopwatch.Frequency);
                return false;
            }
            Log.Info($"prefs: the other copy let go of {path}; saving this copy's changes over its values");
        }
        string target = FileKind.FollowLinks(path);
        string dir = System.IO.Path.GetDirectoryName(target)!;
        string temp = System.IO.Path.Combine(dir, $"{System.IO.Path.GetFileName(target)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            if (FileKind.NotARegularFile(target) is { } kind) throw new IOException($"{target} is {kind}, not a preferences file; it is left as it is");
            if (FileKind.FileInTheWay(target) is { } blocker) throw new IOException($"{blocker} is a file, so the folder for the preferences cannot be made");
            Directory.CreateDirectory(dir);
            var (values, unknown) = MergeOverFile(target);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriteOptions))
                    WriteJson(writer, values, unknown);
                stream.Flush(flushToDisk: true);
            }
            // The file keeps its permissions (a read-only file stays read-only).
            if (!OperatingSystem.IsWindows() && File.Exists(target)) File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            File.Move(temp, target, overwrite: true);
            Adopt(values, unknown);
            _dirty = false;
            _saveFailing = false;
            return true;
        }
        catch (Exception ex)
        {
            TryDelete(temp);
            if (!_saveFailing)
                Log.Warning($"prefs: could not save {path} ({OneLine(ex.Message)}); keeping the values in memory and retrying");
            _saveFailing = true;
            _retryAt = Stopwatch.GetTimestamp() + (long)(RetryDelay.TotalSeconds * Stopwatch.Frequency);
            return false;
        }
    }

    private const string TempSuffix = ".tmp";

    /// <summary>
    /// The file as it is now with this store's own changes laid over it: keys this store set, changed or
    /// deleted since it last read or wrote the file; everything else as the file has it.
    /// </summary>
    private (Dictionary<string, Value> values, Dictionary<string, JsonElement> unknown) MergeOverFile(string target)
    {
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        var unknown = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (File.Exists(target))
        {
            byte[] bytes = File.ReadAllBytes(target);
            if (Parse(bytes, values, unknown) is { } fault)
            {
                // Damaged since it was read (the damage found at the start is kept already): keep its bytes, then write ours.
                values.Clear();
                unknown.Clear();
                if (_keptBad is null || !_keptBad.AsSpan().SequenceEqual(bytes))
                    Log.Warning($"prefs: {target} was damaged while the game ran ({fault}); kept its bytes in {KeepCopy(target, bytes)}");
            }
        }
        var keys = _values.Keys.Concat(_unknown.Keys).Concat(_baseValues.Keys).Concat(_baseUnknown.Keys).ToHashSet(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            bool mine = _values.TryGetValue(key, out var v), was = _baseValues.TryGetValue(key, out var bv);
            bool mineRaw = _unknown.TryGetValue(key, out var raw), wasRaw = _baseUnknown.TryGetValue(key, out var braw);
            bool same = mine == was && (!mine || v.Equals(bv)) && mineRaw == wasRaw && (!mineRaw || raw.GetRawText() == braw.GetRawText());
            if (same) continue;
            values.Remove(key);
            unknown.Remove(key);
            if (mine) values[key] = v;
            else if (mineRaw) unknown[key] = raw;
        }
        return (values, unknown);
    }

    /// <summary>The file now holds exactly this: the store takes it as its values and as what it last saw.</summary>
    private void Adopt(Dictionary<string, Value> values, Dictionary<string, JsonElement> unknown)
    {
        _version++;
        _values.Clear();
        _unknown.Clear();
        _baseValues.Clear();
        _baseUnknown.Clear();
        foreach (var (k, v) in values) { _values[k] = v; _baseValues[k] = v; }
        foreach (var (k, v) in unknown) { _unknown[k] = v; _baseUnknown[k] = v; }
    }

    private static void WriteJson(Utf8JsonWriter w, Dictionary<string, Value> values, Dictionary<string, JsonElement> unknownEntries)
    {
        w.WriteStartObject();
        var keys = values.Keys.Concat(unknownEntries.Keys).Order(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            w.WritePropertyName(key);
            if (unknownEntries.TryGetValue(key, out var raw))
            {
                raw.WriteTo(w);
                continue;
            }
            var v = values[key];
            w.WriteStartObject();
            switch (v.Kind)
            {
                case Kind.Int: w.WriteNumber("int", v.I); break;
                case Kind.Float: w.WriteNumber("float", v.F); break;
                default: w.WriteString("string", v.S); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        string path = FilePath!;
        string target = FileKind.FollowLinks(path);
        if (FileKind.NotARegularFile(target) is { } kind)
        {
            _saveBlocked = true;
            Log.Warning($"prefs: {path} is {kind}, not a preferences file; using defaults and leaving it untouched this session");
            return;
        }
        if (FileKind.FileInTheWay(target) is { } blocker)
        {
            _saveBlocked = true;
            Log.Warning($"prefs: cannot keep preferences at {path}: {blocker} is a file, not a folder; using defaults, nothing is saved this session");
            return;
        }
        if (TryTakeLock(LockWait)) RemoveStaleTemps(target);
        else
        {
            _lockedOut = true;
            Log.Warning($"prefs: another copy of the game is using {path}; this copy will not save until that one closes (its changes are kept and saved then)");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(target);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex)
        {
            _saveBlocked = true;
            Log.Warning($"prefs: cannot read {path} ({OneLine(ex.Message)}); using defaults and leaving the file untouched this session");
            return;
        }

        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        var unknown = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (Parse(bytes, values, unknown) is { } fault)
        {
            Quarantine(path, bytes, fault);
            return;
        }
        Adopt(values, unknown);

        var skipped = unknown.Where(kv => Plain(kv.Key) is null).Select(kv => kv.Key).Order(StringComparer.Ordinal).ToList();
        if (skipped.Count > 0)
        {
            string list = string.Join(", ", skipped.Take(5).Select(k => $"\"{k}\""));
            if (skipped.Count > 5) list += $" and {skipped.Count - 5} more";
            Log.Warning($"prefs: skipped {skipped.Count} entr{(skipped.Count == 1 ? "y" : "ies")} of unknown type in {path}: {list} (kept in the file)");
        }
    }

    /// <summary>Reads a whole file into typed values and raw entries; returns why it is not a preferences file, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Value> values, Dictionary<string, JsonElement> unknown)
    {
        try
        {
            ReadOnlySpan<byte> span = bytes;
            int offset = span.StartsWith("\uFEFF"u8) ? 3 : 0;
            if (!Utf8.IsValid(span[offset..])) return "not UTF-8 text";
            // Strings are decoded lazily, so everything that reads the document stays inside this try.
            using var doc = JsonDocument.Parse(bytes.AsMemory(offset), ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"top level is {doc.RootElement.ValueKind}, not an object";
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // A repeated key: the last one wins, as in most JSON readers.
                values.Remove(entry.Name);
                unknown.Remove(entry.Name);
                if (TryReadValue(entry.Value, out var value)) values[entry.Name] = value;
                else unknown[entry.Name] = entry.Value.Clone();
            }
            return null;
        }
        catch (Exception ex)
        {
            return OneLine(ex.Message);
        }
    }

    // ---- one copy at a time ------------------------------------------------------------------------

    private sealed class FileLock(FileStream stream)
    {
        public readonly FileStream Stream = stream;
        public int Users = 1;
    }

    // Stores of one process share its lock: only another process is another copy of the game.
    private static readonly Dictionary<string, FileLock> HeldLocks = new(StringComparer.Ordinal);

    /// <summary>
    /// The lock file for a preferences file: in <c>$XDG_RUNTIME_DIR/lanekeep</c> (else a per-user folder in the
    /// temporary folder), named after the file's real path, so every way of reaching the file shares it.
    /// </summary>
    public static string LockPathFor(string preferencesPath)
    {
        string target = System.IO.Path.GetFullPath(FileKind.FollowLinks(System.IO.Path.GetFullPath(preferencesPath)));
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string dir = !string.IsNullOrEmpty(runtime) && System.IO.Path.IsPathRooted(runtime) && Directory.Exists(runtime)
            ? System.IO.Path.Combine(runtime, "lanekeep")
            : System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"lanekeep-{Environment.UserName}");
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(target));
        return System.IO.Path.Combine(dir, $"prefs-{Convert.ToHexStringLower(hash)[..32]}.lock");
    }

    /// <summary>
    /// Takes the lock, waiting up to <paramref name="wait"/>. False only when another process holds it; a lock
    /// that cannot be made at all (no temporary folder) is not worth refusing to save over.
    /// </summary>
    private bool TryTakeLock(TimeSpan wait)
    {
        string lockPath = LockPathFor(FilePath!);
        var until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            lock (HeldLocks)
            {
                if (HeldLocks.TryGetValue(lockPath, out var held))
                {
                    held.Users++;
                    _lock = held;
                    _lockedOut = false;
                    return true;
                }
                try
                {
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(lockPath)!);
                    // FileShare.None is an advisory lock on Unix (flock), an exclusive open elsewhere.
                    var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    _lock = HeldLocks[lockPath] = new FileLock(stream);
                    _lockedOut = false;
                    return true;
                }
                catch (IOException) when (LockExists(lockPath))
                {
                    // held by another copy: wait below
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return true;
                }
            }
            if (Stopwatch.GetTimestamp() >= until) return false;
            Thread.Sleep(50);
        }
    }

    // A lock file that exists but will not open for us is held by another process (any open of it takes the lock).
    private static bool LockExists(string lockPath) => File.Exists(lockPath);

    /// <summary>Lets go of the lock; the store keeps working in memory and takes the lock again to save.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            ReleaseLock();
        }
    }

    private void ReleaseLock()
    {
        if (_lock is null) return;
        lock (HeldLocks)
        {
            if (--_lock.Users == 0)
            {
                var path = HeldLocks.First(kv => kv.Value == _lock).Key;
                HeldLocks.Remove(path);
                _lock.Stream.Dispose();
            }
        }
        _lock = null;
        _lockedOut = false;
    }

    /// <summary>Temporary files of saves that a killed copy never finished (only ours: name.GUID.tmp).</summary>
    private static void RemoveStaleTemps(string target)
    {
        try
        {
            string dir = System.IO.Path.GetDirectoryName(target)!;
            if (!Directory.Exists(dir)) return;
            string prefix = System.IO.Path.GetFileName(target) + ".";
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
            {
                string middle = System.IO.Path.GetFileName(file)[prefix.Length..^TempSuffix.Length];
                if (middle.Length == 32 && middle.All(char.IsAsciiHexDigit)) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool TryReadValue(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var props = e.EnumerateObject();
        if (!props.MoveNext()) return false;
        var p = props.Current;
        if (props.MoveNext()) return false;

        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                value = Value.Of(i);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number
                              && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                value = Value.Of(f);
                return true;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                value = Value.Of(p.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Keeps the unreadable bytes next to the file before anything may replace it.</summary>
    private void Quarantine(string path, byte[] bytes, string reason)
    {
        try
        {
            string copy = KeepCopy(path, bytes);
            _keptBad = bytes;
            Log.Warning($"prefs: {path} is not a valid preferences file ({reason}); kept its bytes in {copy}; using defaults");
        }
        catch (Exception ex)
        {
            _saveBlocked = true;
            Log.Warning($"prefs: {path} is not a valid preferences file ({reason}) and no copy could be kept ({OneLine(ex.Message)}); using defaults and leaving the file untouched this session");
        }
    }

    private static string KeepCopy(string path, byte[] bytes)
    {
        for (int n = 0; ; n++)
        {
            string candidate = n == 0 ? path + BadSuffix : $"{path}{BadSuffix}.{n}";
            if (File.Exists(candidate))
            {
                if (SameBytes(candidate, bytes)) return candidate;
                continue;
            }
            try
            {
                using var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Lost a race for this name; try the next one.
            }
        }
    }

    private static bool SameBytes(string file, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception)
        {
            return false;
        }
    }

    // A warning is one line of the log, whatever the exception text looks like.
    private static string OneLine(string text) => string.Join(' ', text.Split('\n', '\r').Where(l => l.Length > 0));

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception) { /* nothing more to do */ }
    }

    // ---- location ---------------------------------------------------------------------------------

    /// <summary>Environment variable that points the game at another preferences file.</summary>
    public const string PathVariable = "LANEKEEP_PREFS";

    /// <summary>
    /// Where the preferences live: <paramref name="explicitPath"/> (from <c>--prefs</c>) if given, else
    /// <c>$LANEKEEP_PREFS</c>, else <c>%APPDATA%\Lanekeep\prefs.json</c> on Windows,
    /// <c>~/Library/Application Support/Lanekeep/prefs.json</c> on macOS, and
    /// <c>$XDG_CONFIG_HOME/lanekeep/prefs.json</c> (or <c>~/.config/lanekeep/prefs.json</c>) elsewhere.
    /// </summary>
    public static string DefaultPath(string? explicitPath = null) =>
        ResolvePath(explicitPath, Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows() ? PlatformKind.Windows
            : OperatingSystem.IsMacOS() ? PlatformKind.MacOS
            : PlatformKind.Unix);

    internal enum PlatformKind { Unix, Windows, MacOS }

    internal static string ResolvePath(string? explicitPath, Func<string, string?> env, PlatformKind platform)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return System.IO.Path.GetFullPath(explicitPath);
        string? fromEnv = env(PathVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);

        switch (platform)
        {
            case PlatformKind.Windows:
            {
                string? appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData))
                    appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return System.IO.Path.Combine(appData, "Lanekeep", "prefs.json");
            }
            case PlatformKind.MacOS:
                return System.IO.Path.Combine(Home(env), "Library", "Application Support", "Lanekeep", "prefs.json");
            default:
            {
                // Relative XDG paths are invalid and must be ignored.
                string? xdg = env("XDG_CONFIG_HOME");
                string config = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                    ? xdg
                    : System.IO.Path.Combine(Home(env), ".config");
                return System.IO.Path.Combine(config, "lanekeep", "prefs.json");
            }
        }
    }

    private static string Home(Func<string, string?> env)
    {
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }
}

/// <summary>
/// The game's stored preferences. Forwards to <see cref="Current"/>, which is an in-memory store until the
/// host opens the real file (<c>Prefs.Current = new PrefsStore(PrefsStore.DefaultPath(prefsArg))</c>).
/// Tests install their own store.
/// </summary>
public static class Prefs
{
    private static PrefsStore _current = PrefsStore.InMemory();

    public static PrefsStore Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => _current.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => _current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _current.SetInt(key, value);
    public static void SetFloat(string key, float value) => _current.SetFloat(key, value);
    public static void SetString(string key, string? value) => _current.SetString(key, value);
    public static void DeleteKey(string key) => _current.DeleteKey(key);
    public static void DeleteAll() => _current.DeleteAll();
    public static bool Save() => _current.Save();
    public static bool FlushIfDirty() => _current.FlushIfDirty();
}

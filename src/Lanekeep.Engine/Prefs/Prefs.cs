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
/// from a newer build loses nothing.
/// </para>
/// </summary>
public sealed class PrefsStore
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
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _unknown = new(StringComparer.Ordinal);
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
        lock (_gate) return _values.ContainsKey(key);
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>; an int key is converted.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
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
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S : defaultValue;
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
            if (removed) _dirty = true;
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

    private bool WriteFile(string path)
    {
        string dir = System.IO.Path.GetDirectoryName(path)!;
        string temp = System.IO.Path.Combine(dir, $"{System.IO.Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriteOptions))
                    WriteJson(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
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

    private void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        var keys = _values.Keys.Concat(_unknown.Keys).Order(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            w.WritePropertyName(key);
            if (_unknown.TryGetValue(key, out var raw))
            {
                raw.WriteTo(w);
                continue;
            }
            var v = _values[key];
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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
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
        try
        {
            ReadOnlySpan<byte> span = bytes;
            int offset = span.StartsWith("\uFEFF"u8) ? 3 : 0;
            if (!Utf8.IsValid(span[offset..]))
            {
                Quarantine(path, bytes, "not UTF-8 text");
                return;
            }
            // Strings are decoded lazily, so everything that reads the document stays inside this try.
            using var doc = JsonDocument.Parse(bytes.AsMemory(offset), ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Quarantine(path, bytes, $"top level is {doc.RootElement.ValueKind}, not an object");
                return;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // A repeated key: the last one wins, as in most JSON readers.
                values.Remove(entry.Name);
                unknown.Remove(entry.Name);
                if (TryReadValue(entry.Value, out var value)) values[entry.Name] = value;
                else unknown[entry.Name] = entry.Value.Clone();
            }
        }
        catch (Exception ex)
        {
            Quarantine(path, bytes, OneLine(ex.Message));
            return;
        }

        foreach (var (k, v) in values) _values[k] = v;
        foreach (var (k, v) in unknown) _unknown[k] = v;

        if (unknown.Count > 0)
        {
            var skipped = unknown.Keys.Order(StringComparer.Ordinal).ToList();
            string list = string.Join(", ", skipped.Take(5).Select(k => $"\"{k}\""));
            if (skipped.Count > 5) list += $" and {skipped.Count - 5} more";
            Log.Warning($"prefs: skipped {skipped.Count} entr{(skipped.Count == 1 ? "y" : "ies")} of unknown type in {path}: {list} (kept in the file)");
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

namespace Lanekeep.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives every log line that passes the minimum level.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// Writes "[level] message" lines to a text writer (stderr by default). The message follows the
/// prefix unmodified: some game lines are matched exactly by whoever reads the output.
/// </summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter? _writer;

    /// <param name="writer">Target writer; null means whatever <see cref="Console.Error"/> is at write time.</param>
    public TextWriterLogSink(TextWriter? writer = null) { _writer = writer; }

    public void Write(LogLevel level, string message)
    {
        var w = _writer ?? Console.Error;
        w.WriteLine(Log.Prefix(level) + message);
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Collects log lines in memory while installed. Created by <see cref="Log.Capture"/>; disposing it
/// puts back the sinks and minimum level that were active before.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Log.Setup? _previous;
    private bool _disposed;

    internal LogCapture(Log.Setup? previous) { _previous = previous; }

    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);
    public IEnumerable<string> Warnings => At(LogLevel.Warning);
    public IEnumerable<string> Errors => At(LogLevel.Error);
    public IEnumerable<string> At(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);
    public void Clear() => _entries.Clear();

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Restore(_previous);
    }
}

/// <summary>
/// The game's logger. Lines below <see cref="MinimumLevel"/> are dropped; the rest go to every
/// installed sink. A sink that throws is ignored: logging must never take the game down.
/// </summary>
/// <remarks>
/// A capture holds for the code flow that made it (and the threads and tasks it starts), not for the
/// whole process: tests run side by side, and one test's warnings must not land in another's capture.
/// </remarks>
public static class Log
{
    internal sealed class Setup
    {
        public ILogSink[] Sinks = [];
        public LogLevel Minimum = LogLevel.Info;
    }

    private static readonly Setup Process = new() { Sinks = [new TextWriterLogSink()], Minimum = LogLevel.Info };
    private static readonly AsyncLocal<Setup?> Captured = new();

    private static Setup Current => Captured.Value ?? Process;

    /// <summary>Lowest level that is written. Info by default; the host lowers it to Debug for verbose runs.</summary>
    public static LogLevel MinimumLevel
    {
        get => Current.Minimum;
        set => Current.Minimum = value;
    }

    public static IReadOnlyList<ILogSink> Sinks => Current.Sinks;

    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var setup = Current;
        if (level < setup.Minimum) return;
        message ??= "";
        foreach (var sink in setup.Sinks)
        {
            try { sink.Write(level, message); }
            catch (Exception) { /* a broken sink (closed stderr, full disk) must not stop the frame */ }
        }
    }

    /// <summary>The short prefix a text sink puts before a message, e.g. "[info] ".</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[?] ",
    };

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var setup = Current;
        setup.Sinks = [.. setup.Sinks, sink];
    }

    public static void ClearSinks() => Current.Sinks = [];

    /// <summary>Back to a single stderr sink at level Info.</summary>
    public static void Reset()
    {
        var setup = Current;
        setup.Sinks = [new TextWriterLogSink()];
        setup.Minimum = LogLevel.Info;
    }

    /// <summary>
    /// Replaces all sinks by an in-memory capture (and sets the minimum level) until the capture is
    /// disposed. Meant for tests: <c>using var log = Log.Capture();</c>.
    /// </summary>
    public static LogCapture Capture(LogLevel minimum = LogLevel.Debug)
    {
        var capture = new LogCapture(Captured.Value);
        Captured.Value = new Setup { Sinks = [capture], Minimum = minimum };
        return capture;
    }

    internal static void Restore(Setup? previous) => Captured.Value = previous;
}

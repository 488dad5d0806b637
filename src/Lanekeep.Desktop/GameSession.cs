using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanekeep.Desktop.Art;
using Lanekeep.Engine;

namespace Lanekeep.Desktop;

/// <summary>The JSON object printed as the last line of every run.</summary>
public sealed record RunSummary
{
    public required string Scene { get; init; }
    public required long Frames { get; init; }
    public required double EngineSeconds { get; init; }
    public required string Result { get; init; }
    public required int Errors { get; init; }
    public required ulong Seed { get; init; }
    public required string Host { get; init; }
    /// <summary>Why the run ended: frames, seconds, quit, closed, interrupted, terminated, hangup, result, unplayable or failed.</summary>
    public required string Stopped { get; init; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Screenshot { get; init; }
    /// <summary>Figures the game adds (the built-in player's level, waves, kills, losses), flattened into the object.</summary>
    [JsonExtensionData]
    public Dictionary<string, object?>? Extras { get; init; }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // Scene names may be Chinese; keep them readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}

/// <summary>A problem with what the user asked for (unknown scene…): reported like a bad argument, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// One run of the game, shared by the window and the headless host: preferences, seed, world, content,
/// scenes, the frame count and the stop rules. Disposing puts back the process-wide state it replaced.
/// </summary>
public sealed class GameSession : IDisposable
{
    public HostOptions Options { get; }
    public World World { get; }
    public string Host { get; }
    public ulong Seed { get; }
    public long Frames { get; private set; }
    /// <summary>Engine time as the frames fed it (unscaled, each frame capped like the engine caps it).</summary>
    public double EngineSeconds { get; private set; }
    public string? ContentRoot { get; }
    /// <summary>The art once all its pixels are there (a first start draws pages behind the menu), else null.</summary>
    /// <remarks>A window host lets the pixels go once they are on the GPU (<see cref="EarlyContent.ReleasePixels"/>); null after that.</remarks>
    public ArtAtlas? Atlas => _early?.Art is { IsCompletedSuccessfully: true } art ? art.Result : null;
    /// <summary>Set from outside (Ctrl+C, window closed) to end the run after the current frame.</summary>
    public string? StopRequest
    {
        get => Volatile.Read(ref _stopRequest);
        set => Volatile.Write(ref _stopRequest, value);
    }
    private string? _stopRequest;

    private readonly PrefsStore _previousPrefs;
    private readonly EarlyContent? _early;
    private readonly LogLevel _previousLogLevel;
    private bool _disposed;

    private GameSession(HostOptions options, string host, Func<World, IAudioBackend>? audio, ITextMeasurer? measurer,
        bool loadArt, Action<float>? progress, EarlyContent? early)
    {
        Options = options;
        Host = host;
        _previousPrefs = Prefs.Current;
        _previousLogLevel = Log.MinimumLevel;
        try
        {
            if (options.Verbose) Log.MinimumLevel = LogLevel.Debug;

            // Preferences first: --level writes into them before any scene reads them.
            Prefs.Current = new PrefsStore(PrefsStore.DefaultPath(options.PrefsPath));
            Log.Debug($"prefs: {Prefs.Current.FilePath}");
            // An area's battle scene has its own chosen-level key; every other scene takes the lawn's "EnemyNum".
            if (options.Level is int level) Prefs.SetInt(Lanekeep.Game.战区.按场景(options.Scene)?.选择键 ?? Lanekeep.Game.战区.草坪.选择键, level);

            Seed = options.Seed ?? RandomSourceSeed();
            GameRandom.Seed(Seed);
            Log.Debug($"seed: {Seed} (replay with --seed {Seed})");

            World = new World();
            World.Current = World;
            World.Assets.Add(LaunchOptions.AssetName, new LaunchOptions { Headless = options.Headless, Autoplay = options.Autoplay, Viewer = options.Viewer });
            if (audio != null) World.Audio = audio(World);
            if (measurer != null) World.TextMeasurer = measurer;

            // A host that draws nothing needs the sprites' names and sizes, never their pixels.
            early ??= EarlyContent.Begin(loadArt, pixels: !options.Headless);
            ContentRoot = early.Root;
            if (ContentRoot is null) Log.Warning("content folder not found next to the program or above it; running without art and sounds");
            else
            {
                Log.Debug($"content: {ContentRoot}");
                progress?.Invoke(0.05f);
                var preloaded = early.Preloaded;
                _early = early;
                // Templates need the sprites' names and sizes, not their pixels: content loads while the art is drawn.
                if (early.Sprites?.GetAwaiter().GetResult() is { } sprites)
                    foreach (var (name, sprite) in sprites) World.Assets.Add(name, sprite);
                progress?.Invoke(0.6f);
                var watch = Stopwatch.StartNew();
                SceneCatalog.LoadContent(World, ContentRoot, preloaded);
                Log.Debug($"content: loaded in {watch.ElapsedMilliseconds} ms (after the art's places)");
            }
            progress?.Invoke(0.9f);

            SceneCatalog.RegisterAll(World, options.ViewerStart);
            if (options.ViewerStart is { } start && ArmatureLibrary.Of(World)?.Get(start) == null
                && World.Assets.Load<GameObject>(start)?.GetComponentInChildren<Armature>() == null)
            {
                var known = ArmatureLibrary.Of(World)?.Names ?? [];
                throw new UsageException($"--viewer: no armature or template '{start}'" +
                    (known.Count > 0 ? $" (armatures: {string.Join(", ", known.Take(12))}{(known.Count > 12 ? ", …" : "")})" : ""));
            }
            string scene = options.Scene ?? SceneCatalog.StartScene(World, options);
            if (!World.HasScene(scene))
                throw new UsageException($"unknown scene '{scene}' (known: {string.Join(", ", World.SceneNames.Order(StringComparer.Ordinal))})");
            World.LoadScene(scene);
            Log.Debug($"scene: {scene}");
            progress?.Invoke(1f);
        }
        catch
        {
            // Half a start must not leak into the next run (tests run many in one process).
            if (World.Current != null && World.Current == World) World.Current = null;
            if (Prefs.Current != _previousPrefs) Prefs.Current.Dispose();
            Prefs.Current = _previousPrefs;
            Log.MinimumLevel = _previousLogLevel;
            throw;
        }
    }

    /// <summary>
    /// Builds a session; it needs the art's sprites, not their pixels, which the host takes from
    /// <paramref name="early"/> as they come. <paramref name="progress"/> hears how far loading is (0..1), from
    /// the thread that loads.
    /// <paramref name="early"/> is content loading the host started already (else it starts here).
    /// </summary>
    public static GameSession Start(HostOptions options, string host, Func<World, IAudioBackend>? audio = null,
        ITextMeasurer? measurer = null, bool loadArt = true, Action<float>? progress = null,
        EarlyContent? early = null)
    {
        return new GameSession(options, host, audio, measurer, loadArt, progress, early);
    }

    private static ulong RandomSourceSeed()
    {
        GameRandom.SeedFromTime();
        return GameRandom.CurrentSeed;
    }

    /// <summary>Runs one frame: the host has filled <see cref="World.Input"/> already.</summary>
    public void Frame(float realDelta)
    {
        World.Tick(realDelta);
        Frames++;
        EngineSeconds += World.Clock.UnscaledDeltaTime;
    }

    /// <summary>Why the run should end now, or null to go on.</summary>
    public string? StopReason(bool endOnResult)
    {
        if (StopRequest != null) return StopRequest;
        if (Options.Frames is long f && Frames >= f) return "frames";
        // A hair of tolerance: 600 frames of 1/60 s must count as 10 s.
        if (Options.Seconds is double s && EngineSeconds >= s - 1e-6) return "seconds";
        if (World.QuitRequested) return "quit";
        // Nobody is there to read the panel that says so.
        if (Options.Headless && World.Unplayable != null) return "unplayable";
        if (endOnResult && World.Result is "victory" or "defeat") return "result";
        return null;
    }

    public RunSummary Summary(string stopped, string? screenshot = null) => new()
    {
        Scene = World.ActiveSceneName,
        Frames = Frames,
        EngineSeconds = Math.Round(EngineSeconds, 4),
        Result = World.Result,
        Errors = World.ErrorCount,
        Seed = Seed,
        Host = Host,
        Stopped = stopped,
        Screenshot = screenshot,
        Extras = World.SummaryExtras.Count > 0 ? new Dictionary<string, object?>(World.SummaryExtras) : null,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A first start draws the battles' pages and writes the atlas cache behind the menu; a quick quit must
        // not lose them.
        if (_early != null && !_early.Settle(TimeSpan.FromSeconds(20)))
            Log.Warning("art: the atlas cache was still being written at exit; the next start draws the art again");
        try { Prefs.Current.SaveOnClose(); }
        catch (Exception e) { Log.Warning($"prefs: could not save at exit ({e.Message})"); }
        // Lets the next copy of the game save.
        if (Prefs.Current != _previousPrefs) Prefs.Current.Dispose();
        try { World.UnloadScene(); }
        catch (Exception e) { Log.Warning($"closing the scene failed: {e.Message}"); }
        if (World.Current == World) World.Current = null;
        Prefs.Current = _previousPrefs;
        Log.MinimumLevel = _previousLogLevel;
    }
}

/// <summary>
/// The content work that needs neither a world nor a window: finding the content folder, reading or drawing
/// the art, rendering the sounds and reading the armatures. A window host starts it before it opens the
/// window, so the runtime's start and the window's set-up overlap it; a session picks it up.
/// </summary>
public sealed class EarlyContent
{
    public string? Root { get; private init; }
    /// <summary>Sounds and armatures (see <see cref="SceneCatalog.PreloadContent"/>); null without content.</summary>
    internal Task<Lanekeep.Engine.ArmatureLibrary>? Preloaded { get; private init; }
    /// <summary>The atlas; null without content or when the art is not wanted.</summary>
    public Task<ArtAtlas>? Art { get; private set; }
    /// <summary>The atlas's sprites, known before its pixels on a first start; null when <see cref="Art"/> is.</summary>
    public Task<IReadOnlyDictionary<string, Sprite>>? Sprites => _placed?.Task;
    private TaskCompletionSource<IReadOnlyDictionary<string, Sprite>>? _placed;
    /// <summary>A first start's cache write, which goes on behind the menu; null when there is nothing to write.</summary>
    public Task? CacheWrite => _cacheWrite;
    /// <summary>How much of the art is drawn or read, 0..1, from any thread.</summary>
    public float ArtProgress => Volatile.Read(ref _artProgress);

    /// <summary>
    /// Lets go of the atlas and its pixels (a few hundred MB) once the host has them all on the GPU; false while
    /// they are still being drawn or written to the cache (try again later).
    /// </summary>
    public bool ReleasePixels()
    {
        if (Art is { IsCompleted: false } || _cacheWrite is { IsCompleted: false }) return false;
        Art = null;
        _cacheWrite = null;
        return true;
    }

    /// <summary>Waits (at most <paramref name="timeout"/>) for the art and its cache write; false if they are not done.</summary>
    public bool Settle(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            if (Art is { } art && !art.Wait(timeout)) return false;
        }
        catch (AggregateException)
        {
            // Whoever needed the art has heard why it failed.
        }
        var left = timeout - watch.Elapsed;
        try
        {
            return _cacheWrite is not { } write || (left > TimeSpan.Zero && write.Wait(left));
        }
        catch (AggregateException)
        {
            return true; // the write said what went wrong itself
        }
    }

    private float _artProgress;
    private volatile Task? _cacheWrite;

    /// <param name="loadArt">Read or draw the art (a host that draws nothing may skip it).</param>
    /// <param name="writeCacheInBackground">A fresh atlas is stored on another thread, not before the atlas is handed over.</param>
    /// <param name="pageReady">Told each atlas page as soon as its pixels are final (see <see cref="ArtLoadOptions.PageReady"/>).</param>
    /// <param name="pixels">False: sprites only, nothing drawn, read or written (see <see cref="ArtLoadOptions.Pixels"/>).</param>
    public static EarlyContent Begin(bool loadArt, bool writeCacheInBackground = false, Action<int, AtlasPage>? pageReady = null, bool pixels = true)
    {
        string? root;
        try { root = ContentPaths.Root; }
        catch (DirectoryNotFoundException) { root = null; }
        if (root is null) return new EarlyContent();
        // Rendered sounds are kept beside the atlas cache.
        SoundCache.Directory ??= Path.Combine(Path.GetDirectoryName(AtlasCache.DefaultDirectory())!, "sounds");
        // Sounds and armatures need no art: they load on other cores while the art is drawn or read.
        var early = new EarlyContent { Root = root, Preloaded = SceneCatalog.PreloadContent(root) };
        string dir = Path.Combine(root, "art");
        if (loadArt && Directory.Exists(dir))
        {
            early._placed = new(TaskCreationOptions.RunContinuationsAsynchronously);
            early.Art = Task.Run(() => early.LoadArt(dir, writeCacheInBackground, pageReady, pixels));
        }
        return early;
    }

    private ArtAtlas LoadArt(string dir, bool background, Action<int, AtlasPage>? pageReady, bool pixels)
    {
        var watch = Stopwatch.StartNew();
        var options = new ArtLoadOptions
        {
            // Drawing the art (a first start) is most of the wait: the bar follows it image by image.
            Progress = (done, total) => Volatile.Write(ref _artProgress, (float)done / Math.Max(1, total)),
            WriteCache = background ? write => _cacheWrite = Task.Run(write) : null,
            Placed = sprites => _placed!.TrySetResult(sprites),
            PageReady = pageReady,
            Pixels = pixels,
        };
        ArtAtlas atlas;
        try
        {
            atlas = ArtLoader.Load(dir, options);
        }
        catch (Exception e)
        {
            _placed!.TrySetException(e);
            throw;
        }
        // A cache hit knows its places only with its pixels.
        _placed!.TrySetResult(atlas.Sprites);
        Volatile.Write(ref _artProgress, 1f);
        foreach (var e in atlas.Errors) Log.Warning("art: " + e);
        foreach (var n in atlas.Notes) Log.Debug("art: " + n);
        Log.Debug($"art: {atlas.Sprites.Count} images on {atlas.Pages.Count} page(s) in {watch.ElapsedMilliseconds} ms{(atlas.FromCache ? " (cached)" : "")}");
        return atlas;
    }
}

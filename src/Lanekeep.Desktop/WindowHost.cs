using System.Numerics;
using Lanekeep.Desktop.Devices;
using Lanekeep.Desktop.Rendering;
using Lanekeep.Desktop.Text;
using Lanekeep.Engine;
using Lanekeep.Game;
using Raylib_cs;

namespace Lanekeep.Desktop;

/// <summary>The game in a raylib window: input, one engine frame, drawing, sound, F11 and F12.</summary>
internal sealed unsafe class WindowHost : IDisposable
{
    public const int StartWidth = 1280, StartHeight = 720;
    public const string Title = "Lanekeep";

    private readonly HostOptions _options;
    private readonly List<Texture2D> _pages = new();
    private readonly SpriteShapes _shapes = new();
    private FontFace? _font;
    private Painter? _painter;

    /// <summary>Where frame time goes, printed at exit with LANEKEEP_PROFILE=1.</summary>
    private struct FrameProfile
    {
        public double Tick, Draw, Present, Build, Wait;
        public long Frames, Quads, DrawCalls, Uploads;
        public override readonly string ToString()
        {
            double n = Math.Max(1, Frames);
            return $"profile: {Frames} frames, per frame: engine {Tick / n:0.00} ms and draw list {Build / n:0.00} ms (engine thread), waiting for them {Wait / n:0.00} ms, " +
                $"draw submit {Draw / n:0.00} ms, present {Present / n:0.00} ms; " +
                $"world: {Quads / n:0} quads in {DrawCalls / n:0} draw calls and {Uploads / n:0.0} uploads";
        }
    }
    private FrameProfile _profile;
    private EngineThread? _engine;
    private readonly RaylibWindow _window = new();

    /// <summary>Set by the render bench: no frame cap or vertical sync, so the figure is what the machine can do.</summary>
    internal static bool Uncapped;
    /// <summary>The last run's split of frame time (engine, draw submit, present), for the render bench.</summary>
    internal static (double Tick, double Draw, double Present, double Build, double Wait, long Frames, long Quads, long DrawCalls, long Uploads) LastProfile;
    private RaylibAudioBackend? _audio;
    private Devices.X11Taps? _taps;
    private bool _windowOpen, _audioOpen;
    private string? _raylibShotDir;

    public GameSession? Session { get; private set; }

    public WindowHost(HostOptions options) => _options = options;

    /// <summary>Opens the window, runs until a stop rule fires, and returns the summary.</summary>
    public RunSummary Run()
    {
        // The art, sounds, armatures and the font's glyphs need no window: they load while the window opens.
        RaylibLog.Install();
        // Each page reaches the GPU (on this thread) as soon as it is drawn or read: between loading frames, or
        // after the menu shows, one a frame, unless a frame needs it first.
        var early = _early = EarlyContent.Begin(loadArt: true, writeCacheInBackground: true, pageReady: PageReady);
        int windowThread = Environment.CurrentManagedThreadId;
        var glyphs = Task.Run(() => PrepareFont(windowThread));
        OpenWindow();
        // The first frame comes at once: everything after this loads behind the loading screen.
        var loading = new LoadingScreen();
        loading.Frame(0f);
        Log.Debug($"start: first frame after {SinceStart():0} ms");
        OpenAudio();
        loading.Frame(0.01f);

        Session = LoadBehind(loading, early, glyphs);
        var world = Session.World;
        var font = _font!;
        world.Window = _window;
        窗口设置.应用(world);
        bool firstSceneFrame = true;
        // The next frame is worked out on the engine thread while this one is presented: under software GL the
        // present is the rasteriser's whole run, and the window's thread would only wait for it. A frame then
        // answers the input polled one present earlier (one frame later on screen); LANEKEEP_OVERLAP=0 works
        // each frame out after the present instead, as soon as its input is in.
        bool overlap = Environment.GetEnvironmentVariable("LANEKEEP_OVERLAP")?.Trim() != "0";
        if (overlap) _engine = new EngineThread();
        bool shot = false, nextShot = false, underWay = false;

        while (true)
        {
            // A closed window or Ctrl+C ends the run without another engine frame (beyond one already under way);
            // everything else is decided after the frame, so that frame is the one drawn and captured.
            if (Raylib.WindowShouldClose()) Session.StopRequest ??= "closed";
            bool ticked = underWay;
            if (!underWay && Session.StopRequest == null)
            {
                nextShot = TakeInput(world);
                StartFrame(world, font);
                ticked = true;
            }
            long w0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _engine?.Wait();
            underWay = false;
            _profile.Wait += System.Diagnostics.Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
            _window.RunDeferred();
            if (ticked)
            {
                shot = nextShot;
                _audio?.Update();
            }
            string? stop = ticked ? Session.StopReason(endOnResult: false) : Session.StopRequest;
            var screen = world.ScreenSize;
            bool next = overlap && stop == null;
            if (next) nextShot = TakeInput(world);

            long d0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Draw(world, screen);
            _profile.Draw += System.Diagnostics.Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
            if (shot)
            {
                shot = false;
                string path = HostPaths.NewScreenshotPath();
                if (SaveScreen(path)) Log.Info($"screenshot: {path}");
            }
            string? finalShot = null;
            if (stop != null && _options.ScreenshotPath != null && SaveScreen(_options.ScreenshotPath))
                finalShot = Path.GetFullPath(_options.ScreenshotPath);
            // Everything the world drew is in the GL queue now: the engine may move on.
            if (next)
            {
                StartFrame(world, font);
                underWay = true;
            }
            long e0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            _profile.Present += System.Diagnostics.Stopwatch.GetElapsedTime(e0).TotalMilliseconds;
            _profile.Frames++;
            if (firstSceneFrame)
            {
                firstSceneFrame = false;
                Log.Debug($"start: first {world.ActiveSceneName} frame after {SinceStart():0} ms");
            }
            // Pages no frame has needed yet (a first start's battle backdrops) go up one a frame.
            if (!_allPagesUp) UploadReadyPages(1);
            else if (!_pixelsReleased && _early != null && _early.ReleasePixels())
            {
                // The pages live on the GPU now; their copies here are a few hundred MB that nothing reads again.
                _pixelsReleased = true;
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }

            if (stop != null)
            {
                LastProfile = (_profile.Tick, _profile.Draw, _profile.Present, _profile.Build, _profile.Wait, _profile.Frames, _profile.Quads, _profile.DrawCalls, _profile.Uploads);
                if (Environment.GetEnvironmentVariable("LANEKEEP_PROFILE") == "1") Log.Info(_profile.ToString());
                return Session.Summary(stop, finalShot);
            }
        }
    }

    /// <summary>
    /// Takes the input polled by the last present for the next engine frame: as soon after the poll as the
    /// world is free, so that the X server's quick clicks and raylib's view of the pointer are of one moment.
    /// Returns whether F12 asked for a picture of that frame.
    /// </summary>
    private bool TakeInput(World world)
    {
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var window = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        world.ScreenSize = screen;
        RaylibInput.Fill(world.Input, screen / window, _taps);
        // From the filled input, where a tap inside one frame still counts.
        if (world.Input.KeyPressed(Key.F11)) 窗口设置.切换全屏(world);
        return world.Input.KeyPressed(Key.F12);
    }

    /// <summary>Starts the next engine frame, the draw list and the UI's drawing with it, on the engine thread.</summary>
    private void StartFrame(World world, FontFace font)
    {
        font.BeginFrame();
        float delta = Raylib.GetFrameTime();
        var session = Session!;
        void Work()
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            session.Frame(delta);
            _profile.Tick += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b0 = System.Diagnostics.Stopwatch.GetTimestamp();
            world.DrawList.Build(world);
            _ = world.UiCommands;
            _profile.Build += System.Diagnostics.Stopwatch.GetElapsedTime(b0).TotalMilliseconds;
        }
        // Without overlap nothing runs beside the frame: handing it to another thread would only cost its caches.
        if (_engine != null) _engine.Start(Work);
        else Work();
    }

    private static double SinceStart() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// Starts the session on another thread while this one keeps the window alive: it draws the loading screen,
    /// answers the window and runs the few steps that need the graphics context (the font's texture, the art's
    /// pages, the painter's shader), each as soon as its data is ready.
    /// </summary>
    private GameSession LoadBehind(LoadingScreen loading, EarlyContent early, Task<FontFace> font)
    {
        var audio = _audio;
        float reported = 0.03f;
        // Sprites name their page by index, so the session builds the scene while the pages are drawn or read.
        var task = Task.Factory.StartNew(() => GameSession.Start(_options, "window",
                audio: _ => audio != null ? audio : new NullAudioBackend(),
                // The session waits for the glyphs only when it first lays text out.
                measurer: new PendingMeasurer(font),
                progress: p => Volatile.Write(ref reported, p),
                early: early),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        bool closed = false;
        while (true)
        {
            // The first frame waits only for the pages it draws (see EnsurePages); the rest may still be drawing.
            bool done = task.IsCompleted;
            // One page a loading frame: once the session is done, pages its first frame does not draw wait.
            if (!done) UploadReadyPages(1);
            if (_painter == null && font.IsCompleted)
            {
                _font = FinishFont(font);
                // Compiling the painter's shader is the last thing the first frame would otherwise wait for.
                _painter = new Painter(_font, _pages, _shapes);
            }
            if (done && _painter != null) break;
            if (Raylib.WindowShouldClose()) closed = true;
            // Drawing the art (a first start) is most of the wait: the bar follows it image by image.
            loading.Frame(Math.Max(Volatile.Read(ref reported), 0.05f + 0.5f * early.ArtProgress));
        }
        var session = task.GetAwaiter().GetResult();
        // From now on the face measures itself, with no task in between.
        session.World.TextMeasurer = _font!;
        if (closed) session.StopRequest ??= "closed";
        Log.Debug($"start: loaded after {SinceStart():0} ms");
        return session;
    }

    private EarlyContent? _early;
    /// <summary>Pages drawn or read and not yet on the GPU, by index; the art's threads add, this one takes.</summary>
    private readonly Dictionary<int, Art.AtlasPage> _readyPages = new();
    private bool _allPagesUp, _pixelsReleased;
    private double _uploadMs;

    private void PageReady(int index, Art.AtlasPage page)
    {
        lock (_readyPages)
        {
            _readyPages[index] = page;
            Monitor.PulseAll(_readyPages);
        }
    }

    /// <summary>Uploads up to <paramref name="most"/> of the pages that are ready, lowest index first.</summary>
    private void UploadReadyPages(int most)
    {
        while (most-- > 0)
        {
            KeyValuePair<int, Art.AtlasPage> next;
            lock (_readyPages)
            {
                if (_readyPages.Count == 0) break;
                next = _readyPages.MinBy(kv => kv.Key);
                _readyPages.Remove(next.Key);
            }
            UploadPage(next.Key, next.Value);
        }
        if (!_allPagesUp && _early?.Art is { IsCompletedSuccessfully: true } art
            && _pages.Count >= art.Result.Pages.Count && _pages.Take(art.Result.Pages.Count).All(t => t.Id != 0))
        {
            _allPagesUp = true;
            Log.Debug($"art: {art.Result.Pages.Count} page(s) uploaded in {_uploadMs:0} ms, all done after {SinceStart():0} ms");
        }
    }

    /// <summary>
    /// Every page this frame draws must be on the GPU: one that is ready is uploaded now, one still being drawn
    /// (a battle entered while a first start draws its backdrops) is waited for.
    /// </summary>
    private void EnsurePages(List<DrawItem> items, List<UiDrawCommand> ui)
    {
        foreach (var item in items) EnsurePage(item.Sprite);
        foreach (var c in ui) EnsurePage(c.Sprite);
    }

    private void EnsurePage(Sprite? sprite)
    {
        if (sprite == null || sprite.TextureId < 0 || (sprite.TextureId < _pages.Count && _pages[sprite.TextureId].Id != 0)) return;
        int index = sprite.TextureId;
        Art.AtlasPage? page;
        lock (_readyPages)
        {
            // Until the art is done the page may still come; after that, only what is ready will.
            while (!_readyPages.TryGetValue(index, out page) && _early?.Art is { IsCompleted: false })
                Monitor.Wait(_readyPages, 20);
            if (page != null) _readyPages.Remove(index);
        }
        if (page != null) UploadPage(index, page);
        else while (_pages.Count <= index) _pages.Add(default); // never comes: the sprite draws as nothing
    }

    /// <summary>Puts one atlas page on the GPU at its index (replacing what was there).</summary>
    private void UploadPage(int index, Art.AtlasPage page)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_pages.Count <= index) _pages.Add(default);
        if (_pages[index].Id != 0) Raylib.UnloadTexture(_pages[index]);
        _pages[index] = PageTextures.Upload(page);
        _shapes.SetPage(index, page);
        _uploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Lays text out with the font once it is ready; only the loader waits for it, and only when it measures.</summary>
    private sealed class PendingMeasurer(Task<FontFace> font) : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize) => font.GetAwaiter().GetResult().Measure(text, fontSize);
    }

    private void OpenWindow()
    {
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (!Uncapped) flags |= ConfigFlags.VSyncHint;
        bool msaa = UseMsaa(Environment.GetEnvironmentVariable("LANEKEEP_MSAA"), SoftwareGlLikely());
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Log.Debug($"render: multisampling {(msaa ? "on" : "off")}");
        Raylib.SetConfigFlags(flags);
        // raylib saves its own F12 capture in the folder it starts in; give it a throwaway one so only ours remains.
        string cwd = Directory.GetCurrentDirectory();
        _raylibShotDir = Path.Combine(Path.GetTempPath(), $"lanekeep-raylib-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(_raylibShotDir);
            Directory.SetCurrentDirectory(_raylibShotDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _raylibShotDir = null; }
        try
        {
            Raylib.InitWindow(StartWidth, StartHeight, Title);
            _taps = Devices.X11Taps.TryStart();
            Log.Debug(_taps != null ? "input: reading quick clicks from the X server too" : "input: quick clicks only as raylib sees them");
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException(
                "cannot open a window (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") +
                "); use --headless, or xvfb-run -a on a machine without one");
        _windowOpen = true;
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetTargetFPS(Uncapped ? 0 : 60);
        // Esc belongs to the game (closing dialogs), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// Multisampling: LANEKEEP_MSAA=1 or 0 decides; otherwise on, except where drawing is likely done in
    /// software (no GPU device, or software GL asked for), where it doubles the cost of every frame.
    /// </summary>
    internal static bool UseMsaa(string? setting, bool softwareGl) => setting?.Trim().ToLowerInvariant() switch
    {
        "1" or "on" or "true" or "yes" => true,
        "0" or "off" or "false" or "no" => false,
        _ => !softwareGl,
    };

    private static bool SoftwareGlLikely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private void OpenAudio()
    {
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            _audio = new RaylibAudioBackend();
            _audioOpen = true;
        }
        else Log.Info("audio: no sound device; playing silently");
    }

    /// <summary>Reads the font and draws its glyphs (any thread); <see cref="FinishFont"/> gives it its texture.</summary>
    private FontFace PrepareFont(int window)
    {
        string? path = _options.FontPath;
        int face = 0;
        if (path == null && FontLocator.FindChineseFont() is { } found)
        {
            path = found.Path;
            face = found.FaceIndex;
        }
        if (path != null)
        {
            try
            {
                var bytes = FontLocator.ReadFace(path, face);
                var wanted = new HashSet<int>(Codepoints.Basic());
                try { wanted.UnionWith(Codepoints.FromTexts(ContentPaths.Sub("texts"))); }
                catch (DirectoryNotFoundException) { /* no content: the session says so */ }
                var watch = System.Diagnostics.Stopwatch.StartNew();
                if (FontFace.Prepare(bytes, path, wanted, window) is { } loaded)
                {
                    Log.Debug($"text: {path} with {loaded.GlyphCount} characters in {watch.ElapsedMilliseconds} ms");
                    return loaded;
                }
                Log.Warning($"text: the font {path} could not be loaded");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"text: cannot read the font {path} ({e.Message})");
            }
        }
        Log.Info($"text: no font with Chinese characters found; Chinese text cannot show (install {FontLocator.DebianPackage} or pass --font PATH)");
        return FontFace.BuiltIn();
    }

    private static FontFace FinishFont(Task<FontFace> prepared)
    {
        var face = prepared.GetAwaiter().GetResult();
        if (face.Upload()) return face;
        Log.Warning($"text: the font {face.Source} could not be put on the GPU");
        face.Dispose();
        return FontFace.BuiltIn();
    }

    private void Draw(World world, Vector2 screen)
    {
        var camera = world.MainCamera;
        var view = world.ViewArea;
        var background = Painter.ToRaylib(camera.IsAlive() ? camera.Background : Painter.NoCameraBackground);
        bool letterboxed = view.W < screen.X - 0.5f || view.H < screen.Y - 0.5f;
        // Outside the view the window shows plain bars; the world is clipped to the view so nothing spills onto them.
        Raylib.ClearBackground(letterboxed ? Painter.ToRaylib(Painter.BarColour) : background);
        // The draw list of this frame is built (on the engine thread): its pages must be on the GPU.
        if (!_allPagesUp) EnsurePages(world.DrawList.Items, world.UiCommands);
        _painter!.RequireGlyphs(world.DrawList.Items, world.UiCommands);
        if (letterboxed)
        {
            int x0 = (int)MathF.Round(view.X), y0 = (int)MathF.Round(view.Y);
            int w = (int)MathF.Round(view.X + view.W) - x0, h = (int)MathF.Round(view.Y + view.H) - y0;
            Raylib.DrawRectangle(x0, y0, w, h, background);
            Raylib.BeginScissorMode(x0, y0, w, h);
        }
        _painter.DrawWorld(world.DrawList.Items, Painter.ViewMatrix(camera.IsAlive() ? camera : null, view), screen);
        _profile.Quads += _painter.QuadsDrawn;
        _profile.DrawCalls += _painter.DrawCalls;
        _profile.Uploads += _painter.Uploads;
        if (letterboxed) Raylib.EndScissorMode();
        _painter.DrawUi(world.UiCommands);
    }

    /// <summary>Saves what has been drawn this frame (call between drawing and the buffer swap).</summary>
    private static bool SaveScreen(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot: cannot create the folder for {path} ({e.Message})");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
            if (!ok) Log.Warning($"screenshot: could not write {path}");
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Full screen is a borderless window over the monitor: no mode switch, quick to enter and leave.</summary>
    /// <summary>
    /// Full screen is a borderless window over the monitor: no mode switch, quick to enter and leave. The window
    /// may only be changed on its own thread: a change asked for on the engine thread waits for the end of the
    /// frame (<see cref="RunDeferred"/>), and until then <see cref="Fullscreen"/> answers with what was asked.
    /// </summary>
    private sealed class RaylibWindow : IWindowControl
    {
        private readonly int _owner = Environment.CurrentManagedThreadId;
        private readonly List<Action> _deferred = new();
        private bool? _wantFullscreen;

        public bool Fullscreen => _wantFullscreen ?? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

        public void SetFullscreen(bool on)
        {
            if (Defer(() => SetFullscreen(on))) _wantFullscreen = on;
            else if (on != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        }

        public void SetSize(int width, int height)
        {
            if (Defer(() => SetSize(width, height))) return;
            if (Fullscreen) return;
            int monitor = Raylib.GetCurrentMonitor();
            // Never larger than the monitor, so the title bar stays reachable.
            int w = Math.Clamp(width, 480, Math.Max(480, Raylib.GetMonitorWidth(monitor)));
            int h = Math.Clamp(height, 270, Math.Max(270, Raylib.GetMonitorHeight(monitor)));
            Raylib.SetWindowSize(w, h);
            // A window that grew from its old corner would run off the monitor: bring it back whole.
            var origin = Raylib.GetMonitorPosition(monitor);
            var at = Raylib.GetWindowPosition();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (at.X + w > origin.X + mw || at.Y + h > origin.Y + mh || at.X < origin.X || at.Y < origin.Y)
                Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        }

        private bool Defer(Action change)
        {
            if (Environment.CurrentManagedThreadId == _owner) return false;
            lock (_deferred) _deferred.Add(change);
            return true;
        }

        /// <summary>Makes the changes the last engine frame asked for, in order; window's thread only.</summary>
        public void RunDeferred()
        {
            Action[] changes;
            lock (_deferred)
            {
                if (_deferred.Count == 0) return;
                changes = _deferred.ToArray();
                _deferred.Clear();
            }
            _wantFullscreen = null;
            foreach (var change in changes) change();
        }
    }

    public void Dispose()
    {
        _engine?.Dispose();
        Session?.Dispose();
        _painter?.Dispose();
        _font?.Dispose();
        foreach (var t in _pages)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        _pages.Clear();
        _audio?.Dispose();
        _taps?.Dispose();
        if (_audioOpen) Raylib.CloseAudioDevice();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = _audioOpen = false;
        if (_raylibShotDir != null)
        {
            try { Directory.Delete(_raylibShotDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

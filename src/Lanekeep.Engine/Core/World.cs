using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// One running game: the scene's objects, its clock, physics, invocations and scene switching.
/// The frame order is fixed: starts, physics steps, starts, Update, due invocations, LateUpdate,
/// end-of-frame hooks, destroys, then a pending scene switch.
/// </summary>
public sealed class World
{
    /// <summary>The world whose frame is running; components reach the engine through it.</summary>
    public static World? Current { get; set; }

    public Clock Clock { get; } = new();

    /// <summary>
    /// Grows whenever a transform of this world changes a local value or its parent, so a cache of world
    /// positions can tell it is stale without reading them.
    /// </summary>
    public long TransformVersion { get; internal set; }

    /// <summary>
    /// Grows whenever the world values of a transform marked <see cref="Transform.CountsMoves"/> may have changed
    /// (since they were last read): a cache of a few objects' positions need not go stale with every other move.
    /// </summary>
    public long CountedMoves { get; internal set; }

    /// <summary>Grows with every object and component destroyed, so a cache can tell whether what it saw alive still is.</summary>
    public long DestroyedCount { get; private set; }
    public Physics2D Physics { get; }
    internal Invocations Invocations { get; } = new();
    internal TagIndex Tags { get; } = new();
    private readonly TypeIndex _types = new();
    public Assets Assets { get; } = new();
    public IAudioBackend Audio { get; set; } = new NullAudioBackend();
    public InputState Input { get; } = new();

    /// <summary>
    /// Code that plays like a person (the built-in player, tests): called at the start of each frame, after
    /// the host has read the devices, to move the pointer and press buttons through the same input state.
    /// </summary>
    public List<Action<InputState>> InputDrivers { get; } = new();

    /// <summary>Extra figures the game adds to the host's end-of-run summary (name → number or text).</summary>
    public Dictionary<string, object?> SummaryExtras { get; } = new();
    public DrawList DrawList { get; } = new();
    /// <summary>
    /// The user interface's drawing of this frame, in window pixels, back to front. The widgets are turned into
    /// commands when this is first read after the frame (as they stood at its end), so a host that never draws
    /// (headless runs) pays nothing for it.
    /// </summary>
    public List<UiDrawCommand> UiCommands
    {
        get
        {
            Ui.DrawIfDue();
            return _uiCommands;
        }
    }
    private readonly List<UiDrawCommand> _uiCommands = new();
    /// <summary>The list itself, for the UI system (reading <see cref="UiCommands"/> may draw).</summary>
    internal List<UiDrawCommand> UiCommandList => _uiCommands;
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatingTextMeasurer();
    /// <summary>Widget layout, pointer routing and UI drawing of this world.</summary>
    public UiSystem Ui { get; }
    private readonly List<AudioSource> _audioQueue = new();
    internal void QueueAudio(AudioSource s) => _audioQueue.Add(s);

    /// <summary>Screen size in pixels, set by the host; cameras use it for the aspect ratio.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>The window the host runs the world in, or null (headless runs and tests).</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>
    /// Width over height of the part of the window the game draws in; 0 uses the whole window. A window of
    /// another shape shows the view centred with bars beside or above it, so every shape sees the same picture.
    /// </summary>
    public float ViewAspect { get; set; }

    /// <summary>Where the view lies in the window, in pixels (origin top-left, y down): cameras and screen canvases map into it.</summary>
    public RectF ViewArea
    {
        get
        {
            var s = ScreenSize;
            if (ViewAspect <= 0 || s.X <= 0 || s.Y <= 0) return new RectF(0, 0, s.X, s.Y);
            float w = MathF.Min(s.X, s.Y * ViewAspect), h = MathF.Min(s.Y, s.X / ViewAspect);
            return new RectF((s.X - w) * 0.5f, (s.Y - h) * 0.5f, w, h);
        }
    }

    /// <summary>Most physics steps a single frame may run, so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Exceptions thrown by components, counted and reported; the frame carries on.</summary>
    public int ErrorCount { get; private set; }
    public Action<string>? ErrorSink { get; set; }

    /// <summary>Runs after LateUpdate, before destroys (preferences flush here).</summary>
    public event Action? EndOfFrame;

    /// <summary>Root transforms in order; a root that leaves is only blanked (null) and the holes are closed in one sweep when the list is read.</summary>
    private readonly List<Transform?> _roots = new();
    private int _rootHoles;
    private readonly List<GameObject> _parked = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private long _pendingSeq;
    private bool _pendingUnsorted;
    /// <summary>Objects to destroy at the end of the frame, in the order asked; a root asked to be parked is parked at its turn.</summary>
    private readonly List<(EngineObject obj, bool park)> _destroyQueue = new();
    /// <summary>An unload dropped objects still waiting to be destroyed: they keep their mark.</summary>
    private bool _strayPending;
    /// <summary>Objects put under an already destroyed parent (which destroying a tree never leaves behind).</summary>
    internal int DeadParentAttaches;
    private readonly List<(EngineObject obj, float at, bool park)> _delayedDestroys = new();
    /// <summary>Stands in a frame list (or the renderers) where a parked component was: skipped like a destroyed one, swept out with them.</summary>
    private static readonly Vacated Vacancy = new();
    /// <summary>Destroyed components still in the frame lists; they are skipped, and swept out once they are many.</summary>
    private int _deadListed;
    /// <summary>Frame lists being walked: they are only appended to meanwhile, so a walk up to the count it began with sees the list as it was.</summary>
    private int _walking;
    private bool _compactWaiting;
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    private readonly Dictionary<string, Action<World>> _sceneBuilders = new();
    private string? _pendingScene;
    internal int RenderVersion;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Outcome the game reports to the host: "victory", "defeat" or "none".</summary>
    public string Result { get; set; } = "none";

    /// <summary>
    /// Why the active scene cannot be played (its content failed to load), or null. The scene says so to
    /// the player itself; a headless host ends the run as a failure. Cleared when another scene is built.
    /// </summary>
    public string? Unplayable { get; set; }

    /// <summary>Set by the game (a quit button); the host ends the run after this frame.</summary>
    public bool QuitRequested { get; set; }
    public IReadOnlyList<Transform> Roots => DenseRoots();

    private List<Transform> DenseRoots()
    {
        if (_rootHoles > 0)
        {
            _roots.RemoveAll(static t => t == null);
            _rootHoles = 0;
            for (int i = 0; i < _roots.Count; i++) _roots[i]!.RootSlot = i;
        }
        return _roots!;
    }

    public World()
    {
        Physics = new Physics2D();
        Ui = new UiSystem(this);
    }

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(string name, Action<World> build) => _sceneBuilders[name] = build;
    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);
    public IEnumerable<string> SceneNames => _sceneBuilders.Keys;

    /// <summary>Switches scene at the end of the current frame (at once when no frame is running).</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"unknown scene '{name}'");
        _pendingScene = name;
        if (!_inFrame) SwitchScene();
    }

    private bool _inFrame;

    private void SwitchScene()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        var prev = Current;
        Current = this;
        try
        {
            UnloadScene();
            Unplayable = null;
            ActiveSceneName = name;
            _sceneBuilders[name](this);
        }
        finally { if (prev != null) Current = prev; }
    }

    /// <summary>Destroys every scene object now; templates and assets stay.</summary>
    public void UnloadScene()
    {
        foreach (var root in DenseRoots().ToArray()) DestroyNow(root.GameObject);
        foreach (var root in _roots) if (root != null) root.RootSlot = -1;
        _roots.Clear();
        _rootHoles = 0;
        // Parked objects are in no root slot: with the roots gone, taking them out searches nothing.
        var parked = _parked.ToArray();
        _parked.Clear();
        foreach (var go in parked) DestroyNow(go);
        if (_destroyQueue.Count > 0) _strayPending = true;
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        foreach (var c in _pendingStart) c.PendingStart = false;
        _pendingStart.Clear();
        Invocations.Clear();
        Physics.Clear();
        _types.Clear();
        CompactLists(force: true);
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Advances the world by one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Tick(float realDelta)
    {
        var prev = Current;
        Current = this;
        _inFrame = true;
        try
        {
            var c = Clock;
            float unscaled = Math.Clamp(realDelta, 0f, Clock.MaxFrameDelta);
            float scaled = unscaled * c.TimeScale;
            c.FrameCount++;
            c.UnscaledDeltaTime = unscaled;
            c.DeltaTime = scaled;
            c.FrameDelta = scaled;
            c.UnscaledTime += unscaled;
            c.Time += scaled;

            if (InputDrivers.Count > 0)
            {
                using var drivers = new Snapshot<Action<InputState>>(InputDrivers);
                foreach (var drive in drivers.Items)
                {
                    try { drive(Input); }
                    catch (Exception e) { Report(e, null, "input driver"); }
                }
            }

            RunPendingStarts();

            c.FixedAccumulator += scaled;
            int steps = 0;
            while (c.FixedAccumulator >= c.FixedDeltaTime && steps < MaxPhysicsStepsPerFrame)
            {
                c.FixedAccumulator -= c.FixedDeltaTime;
                steps++;
                RunPendingStarts();
                c.DeltaTime = c.FixedDeltaTime;
                Run(_fixedUpdaters, Component.HookFixedUpdate, "FixedUpdate");
                long p0 = PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                Physics.Step();
                if (PhaseTimes != null) AddTime("physics", null, p0);
                c.DeltaTime = c.FrameDelta;
            }
            if (steps == MaxPhysicsStepsPerFrame) c.FixedAccumulator = MathF.Min(c.FixedAccumulator, c.FixedDeltaTime);

            long s0 = PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            RunPendingStarts();
            if (PhaseTimes != null) AddTime("starts", null, s0);
            // Widgets take the pointer first, so Update can ask whether a tap landed on the UI.
            long u0 = PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try { Ui.BeginFrame(); }
            catch (Exception e) { Report(e, null, "UI input"); }
            if (PhaseTimes != null) AddTime("UI input", null, u0);
            Run(_updaters, Component.HookUpdate, "Update");
            long i0 = PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            Invocations.RunDue(this, c.Time);
            if (PhaseTimes != null) AddTime("invocations", null, i0);
            Run(_lateUpdaters, Component.HookLateUpdate, "LateUpdate");
            try { EndOfFrame?.Invoke(); Prefs.FlushIfDirty(); }
            catch (Exception e) { Report(e, null, "EndOfFrame"); }
            long d0 = PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            ProcessDestroys();
            CompactLists(force: _compactWaiting);
            if (PhaseTimes != null) AddTime("destroys", null, d0);
            if (_audioQueue.Count > 0)
            {
                using (var queued = new Snapshot<AudioSource>(_audioQueue))
                    foreach (var s in queued.Items) s.StartNow();
                _audioQueue.Clear();
            }
        }
        finally
        {
            _inFrame = false;
            if (_pendingScene != null) SwitchScene();
            long u1 = PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try { Ui.EndFrame(); }
            catch (Exception e) { Report(e, null, "UI drawing"); }
            if (PhaseTimes != null) AddTime("UI drawing", null, u1);
            Current = prev ?? this;
        }
    }

    /// <summary>While set, the stopwatch ticks each phase spends, by component type (null for engine work); benches read it.</summary>
    public static Dictionary<(string phase, Type? type), long>? PhaseTimes;

    internal static void AddTime(string phase, Type? type, long since)
    {
        var times = PhaseTimes!;
        times.TryGetValue((phase, type), out var v);
        times[(phase, type)] = v + System.Diagnostics.Stopwatch.GetTimestamp() - since;
    }

    /// <summary>Beside <see cref="PhaseTimes"/>: how many calls each (phase, type) got, for the listener phases.</summary>
    public static Dictionary<(string phase, Type? type), long>? PhaseCalls;

    private static readonly Dictionary<string, string> ListenerPhases = new();

    /// <summary>An armature event's listener call, timed as "listener NAME" by the listener's type.</summary>
    internal static void AddListenerTime(string eventName, Type? type, long since)
    {
        if (!ListenerPhases.TryGetValue(eventName, out var phase)) ListenerPhases[eventName] = phase = "listener " + eventName;
        AddTime(phase, type, since);
        if (PhaseCalls is { } calls)
        {
            calls.TryGetValue((phase, type), out var n);
            calls[(phase, type)] = n + 1;
        }
    }

    private void Run(List<Component> list, int hook, string phase)
    {
        // Components added meanwhile are appended and wait for the next frame, as with a copy of the list.
        _walking++;
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var comp = list[i];
                if (comp.IsDestroyed || !comp.Started || !comp.Enabled || !comp.GameObject.ActiveInHierarchy) continue;
                long t0 = PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                try
                {
                    if (hook == Component.HookUpdate) comp.Update();
                    else if (hook == Component.HookLateUpdate) comp.LateUpdate();
                    else comp.FixedUpdate();
                }
                catch (Exception e) { Report(e, comp, phase); }
                if (PhaseTimes != null) AddTime(phase, comp.GetType(), t0);
            }
        }
        finally { _walking--; }
    }

    private void RunPendingStarts()
    {
        // Starting may create more components; they start in the same pass. A component that cannot start
        // yet (disabled, or on an inactive object) leaves the list and comes back when it is switched on.
        for (int guard = 0; guard < 16 && _pendingStart.Count > 0; guard++)
        {
            var batch = _pendingStart;
            _pendingStart = _startBatch;
            _startBatch = batch;
            if (_pendingUnsorted)
            {
                // Components that come back keep their first place in the order of starting.
                batch.Sort(static (a, b) => a.PendingSeq.CompareTo(b.PendingSeq));
                _pendingUnsorted = false;
            }
            foreach (var comp in batch)
            {
                comp.PendingStart = false;
                if (comp.IsDestroyed || comp.Started) continue;
                if (!comp.Enabled || !comp.GameObject.ActiveInHierarchy) continue;
                comp.Started = true;
                try { comp.Start(); }
                catch (Exception e) { Report(e, comp, "Start"); }
            }
            batch.Clear();
        }
    }

    private void QueueStart(Component c)
    {
        if (c.PendingStart || c.Started || c.IsDestroyed) return;
        c.PendingStart = true;
        if (c.PendingSeq == 0) c.PendingSeq = ++_pendingSeq;
        else if (_pendingStart.Count > 0 && _pendingStart[^1].PendingSeq > c.PendingSeq) _pendingUnsorted = true;
        _pendingStart.Add(c);
    }

    internal void Report(Exception e, Component? comp, string phase)
    {
        ErrorCount++;
        var where = comp == null ? phase : $"{comp.GetType().Name}.{phase} on '{comp.GameObject?.Name}'";
        var msg = $"{where}: {e.GetType().Name}: {e.Message}";
        if (ErrorSink != null) ErrorSink(msg + "\n" + e.StackTrace);
        else Log.Error(msg + "\n" + e.StackTrace);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>The stand-in for a parked component in the lists it left.</summary>
    private sealed class Vacated : Renderer
    {
        public Vacated() { IsDestroyed = true; }
    }

    internal void RegisterObject(GameObject go)
    {
        go.InScene = true;
        Tags.Add(go, go.Tag);
        if (go.Transform.Parent == null) PushRoot(go.Transform);
        RenderVersion++;
    }

    private void PushRoot(Transform t)
    {
        t.RootSlot = _roots.Count;
        _roots.Add(t);
    }

    /// <summary>Takes a root out by its slot: no search, and no shifting of the thousands after it.</summary>
    private void DropRoot(Transform t)
    {
        int i = t.RootSlot;
        t.RootSlot = -1;
        if ((uint)i >= (uint)_roots.Count || !ReferenceEquals(_roots[i], t)) { _roots.Remove(t); return; }
        if (i == _roots.Count - 1) _roots.RemoveAt(i);
        else
        {
            _roots[i] = null;
            // Closed in one sweep when the roots are read, or once they are a quarter of the list, so a run that
            // never reads them does not keep a growing list of holes.
            if (++_rootHoles > 256 && _rootHoles * 4 > _roots.Count) DenseRoots();
        }
    }

    internal void AddRoot(Transform t) { PushRoot(t); RenderVersion++; }
    internal void RemoveRoot(Transform t) { DropRoot(t); RenderVersion++; }
    internal int RootIndex(Transform t) { DenseRoots(); return t.RootSlot; }
    internal void SetRootIndex(Transform t, int index)
    {
        var roots = DenseRoots();
        roots.Remove(t);
        roots.Insert(Math.Clamp(index, 0, roots.Count), t);
        for (int i = 0; i < roots.Count; i++) roots[i].RootSlot = i;
        RenderVersion++;
    }
    internal void RenderOrderChanged() => RenderVersion++;

    /// <summary>Puts a component in the frame lists of the methods its type overrides, and in the world's registries.</summary>
    private void Enlist(Component c)
    {
        int h = c.Hooks;
        if ((h & Component.HookUpdate) != 0) _updaters.Add(c);
        if ((h & Component.HookFixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((h & Component.HookLateUpdate) != 0) _lateUpdaters.Add(c);
        if (c is Renderer r) { Renderers.Add(r); RenderVersion++; }
        // The draw list keeps each renderer's group while the render version stays.
        if (c is SortingGroup) RenderVersion++;
        if (c is Camera cam) Cameras.Add(cam);
        if (c is BoxCollider2D col) Physics.Register(col);
        _types.Added(c);
    }

    internal void OnComponentAdded(Component c)
    {
        Enlist(c);
        QueueStart(c);
        if (c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Report(e, c, "Awake"); }
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            try { c.OnEnable(); }
            catch (Exception e) { Report(e, c, "OnEnable"); }
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        if (c is BoxCollider2D col) Physics.OnColliderDisabled(col);
        try { c.OnDisable(); }
        catch (Exception e) { Report(e, c, "OnDisable"); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.InScene || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            WakeAndEnable(c);
            QueueStart(c);
        }
        else DisableComponent(c);
        if (c is Renderer or SortingGroup) RenderVersion++;
    }

    internal void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        using (var comps = new Snapshot<Component>(go.Components))
        foreach (var c in comps.Items)
        {
            if (c.IsDestroyed) continue;
            WakeAndEnable(c);
            if (c.Enabled) QueueStart(c);
        }
        using (var children = new Snapshot<Transform>(go.Transform.ChildList))
            foreach (var child in children.Items) ActivateTree(child.GameObject);
        RenderVersion++;
    }

    internal void DeactivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        using (var comps = new Snapshot<Component>(go.Components))
            foreach (var c in comps.Items) DisableComponent(c);
        using (var children = new Snapshot<Transform>(go.Transform.ChildList))
            foreach (var child in children.Items) DeactivateTree(child.GameObject);
        RenderVersion++;
    }

    /// <summary>
    /// Takes a root object out of play without destroying it, for reuse: it is switched off and leaves the
    /// scene's roots, type lists, frame lists, renderers and physics, so nothing finds, calls or touches it.
    /// <see cref="Respawn"/> brings it back; an object still parked when the scene unloads is destroyed with it.
    /// </summary>
    public void Park(GameObject go)
    {
        CheckParkable(go);
        if (go.Parked) return;
        if (go.ParkPending) { go.ParkPending = false; go.DestroyPending = false; }
        go.SetActive(false);
        go.Parked = true;
        DropRoot(go.Transform);
        Vacate(go);
        _parked.Add(go);
        RenderVersion++;
    }

    /// <summary>
    /// Parks a root object where a destroy with the same delay would take it: at the end of this frame (or of the
    /// frame <paramref name="delay"/> engine seconds on), in turn with the destroys asked before and after it.
    /// Until then it plays on, but its armatures send no more events, as with a destroy. A destroy asked
    /// meanwhile wins. Outside a frame, and without a delay, it is parked at once.
    /// </summary>
    public void Park(GameObject go, float delay)
    {
        CheckParkable(go);
        if (go.Parked || go.ParkPending) return;
        if (delay > 0f) _delayedDestroys.Add((go, Clock.Time + delay, true));
        else if (!_inFrame) Park(go);
        else { go.ParkPending = true; go.DestroyPending = true; _destroyQueue.Add((go, true)); }
    }

    private static void CheckParkable(GameObject go)
    {
        if (go.IsDestroyed || !go.InScene || go.Transform.Parent != null || go.IsTemplate)
            throw new InvalidOperationException($"only a live root object can be parked, not '{go.Name}'");
    }

    /// <summary>
    /// Brings a parked object back as a copy made now would come: with new ids taken in the order a copy takes
    /// them, last among the roots, its components at the end of the frame lists, the renderers and physics
    /// (so it is called, drawn and met after everything older) and starting after everything already waiting
    /// to start, with nothing scheduled. The caller puts back whatever state its copy would not have.
    /// </summary>
    public void Respawn(GameObject go)
    {
        if (!go.Parked || go.IsDestroyed) throw new InvalidOperationException($"'{go.Name}' is not parked");
        go.Parked = false;
        int at = _parked.LastIndexOf(go);
        if (at >= 0) { _parked[at] = _parked[^1]; _parked.RemoveAt(_parked.Count - 1); }
        Renew(go);
        PushRoot(go.Transform);
        Restart(go);
        go.SetActive(true);
        RenderVersion++;
    }

    /// <summary>Out of the type lists, frame lists, renderers, cameras and physics, with nothing left scheduled.</summary>
    private void Vacate(GameObject g)
    {
        foreach (var c in g.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            _types.Removed(c);
            Invocations.Cancel(c, null);
            int h = c.Hooks;
            if ((h & Component.HookUpdate) != 0) VacateIn(_updaters, c);
            if ((h & Component.HookFixedUpdate) != 0) VacateIn(_fixedUpdaters, c);
            if ((h & Component.HookLateUpdate) != 0) VacateIn(_lateUpdaters, c);
            if (c is Renderer r) VacateIn(Renderers, r);
            if (c is Camera cam) Cameras.Remove(cam);
            // Its contacts end as a destroy ends them; the leaves its own side would hear are dropped.
            if (c is BoxCollider2D col) { Physics.Unregister(col); Physics.MuteLeavesOf(col); }
        }
        foreach (var ch in g.Transform.ChildList) Vacate(ch.GameObject);
    }

    /// <summary>Blanks the component's entry (most parked objects are young: the search starts at the end).</summary>
    private void VacateIn<T>(List<T> list, T c) where T : Component
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(span[i], c)) continue;
            span[i] = (T)(Component)Vacancy;
            _deadListed++;
            return;
        }
    }

    /// <summary>New ids in the order a copy takes them: each object, its transform, its components, then its children.</summary>
    private void Renew(GameObject g)
    {
        long old = g.InstanceId;
        g.RenewId();
        Tags.Renewed(g, old);
        foreach (var c in g.Components)
            if (!c.IsDestroyed) c.RenewId();
        foreach (var ch in g.Transform.ChildList) Renew(ch.GameObject);
    }

    /// <summary>The tree's components listed and queued to start in the order copying registers them: the object's own, then its children's.</summary>
    private void Restart(GameObject g)
    {
        foreach (var c in g.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            c.Started = false;
            if (c is BoxCollider2D box) box.ForgetForCopy();
            Enlist(c);
            // Still waiting from its last life: it moves to the end of the order of starting.
            if (c.PendingStart) { c.PendingSeq = ++_pendingSeq; _pendingUnsorted = true; }
            else { c.PendingSeq = 0; QueueStart(c); }
        }
        foreach (var ch in g.Transform.ChildList) Restart(ch.GameObject);
    }

    /// <summary>
    /// Nothing waits to be destroyed and nothing hangs under a destroyed object, so no live object has a destroyed
    /// ancestor or one asked to be: an armature then need not walk up its parents before sending an event.
    /// </summary>
    internal bool NoDoomedAncestors => _destroyQueue.Count == 0 && DeadParentAttaches == 0 && !_strayPending;

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay in engine seconds.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("destroy the game object, not its transform");
        // Asked to be destroyed after all: it goes as destroyed, at the turn its park had.
        if (obj is GameObject { ParkPending: true } pending) pending.ParkPending = false;
        if (delay > 0f) _delayedDestroys.Add((obj, Clock.Time + delay, false));
        else if (!_inFrame) DestroyNow(obj);
        else { obj.DestroyPending = true; _destroyQueue.Add((obj, false)); }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = Clock.Time;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                var (obj, at, park) = _delayedDestroys[i];
                if (at > now) continue;
                _delayedDestroys.RemoveAt(i--);
                if (park)
                {
                    var go = (GameObject)obj;
                    if (go.IsDestroyed || go.Parked || go.ParkPending) continue;
                    go.ParkPending = true;
                }
                _destroyQueue.Add((obj, park));
            }
        }
        // OnDestroy may queue more destroys; they happen in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, park) = _destroyQueue[i];
            if (park)
            {
                var go = (GameObject)obj;
                // Parked already (at once, by a later call), or destroyed.
                if (go.Parked || go.IsDestroyed) continue;
                // Only a live root can wait parked: one put under another object, or asked to be destroyed
                // meanwhile, goes as destroyed at this turn.
                if (go.ParkPending && go.InScene && go.Transform.Parent == null) { Park(go); continue; }
                go.ParkPending = false;
                go.DestroyPending = true;
            }
            DestroyNow(obj);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go)
        {
            if (go.InScene && go.ActiveInHierarchy) DeactivateTree(go);
            DestroyTree(go);
            if (go.Transform.Parent != null) go.Transform.DetachRaw();
            else if (go.Parked)
            {
                // In no root slot: it only leaves the parked list.
                int at = _parked.LastIndexOf(go);
                if (at >= 0) { _parked[at] = _parked[^1]; _parked.RemoveAt(_parked.Count - 1); }
            }
            else DropRoot(go.Transform);
        }
        else if (obj is Component c)
        {
            if (c.GameObject.InScene) DisableComponent(c);
            DestroyComponent(c);
            c.GameObject.Components.Remove(c);
            c.GameObject.ComponentsChanged();
        }
        RenderVersion++;
    }

    private void DestroyTree(GameObject go)
    {
        using (var children = new Snapshot<Transform>(go.Transform.ChildList))
            foreach (var child in children.Items) DestroyTree(child.GameObject);
        using (var comps = new Snapshot<Component>(go.Components))
            foreach (var c in comps.Items) DestroyComponent(c);
        go.IsDestroyed = true;
        DestroyedCount++;
        if (go.InScene) Tags.Remove(go, go.Tag);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is BoxCollider2D col) Physics.Unregister(col);
        _types.Removed(c);
        if (c.Awoken && c.GameObject.InScene)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Report(e, c, "OnDestroy"); }
        }
        c.IsDestroyed = true;
        DestroyedCount++;
        if ((c.Hooks & (Component.HookUpdate | Component.HookFixedUpdate | Component.HookLateUpdate)) != 0 || c is Renderer || c is Camera)
            _deadListed++;
        Invocations.Cancel(c, null);
    }

    private void CompactLists(bool force)
    {
        if (_deadListed == 0) return;
        // Sweeping every frame that destroyed something would walk every list each frame; a sweep once the
        // dead are an eighth of the lists keeps the walks short for the same total work.
        int listed = _updaters.Count + _fixedUpdaters.Count + _lateUpdaters.Count + Renderers.Count + Cameras.Count;
        if (!force && _deadListed < Math.Max(256, listed / 8)) return;
        if (_walking > 0) { _compactWaiting = true; return; }
        _compactWaiting = false;
        _deadListed = 0;
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        Renderers.RemoveAll(static c => c.IsDestroyed);
        Cameras.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Copies a template or a live object with all its children and components.</summary>
    public GameObject Instantiate(GameObject source, Vector3? position = null, float? rotation = null, Transform? parent = null)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed '{source.Name}'");
        var prev = Current;
        Current = this;
        try { return Cloner.Clone(this, source, position, rotation, parent); }
        finally { Current = prev ?? this; }
    }

    internal void Adopt(GameObject root, Transform? parent)
    {
        if (parent != null) root.Transform.AttachRaw(parent);
        RegisterTree(root);
        RegisterComponents(root);
        if (root.ActiveInHierarchy) ActivateTree(root);
        RenderVersion++;

        void RegisterTree(GameObject g)
        {
            RegisterObject(g);
            foreach (var ch in g.Transform.ChildList) RegisterTree(ch.GameObject);
        }
    }

    private void RegisterComponents(GameObject g)
    {
        foreach (var c in g.Components)
        {
            if (c is Transform) continue;
            Enlist(c);
            QueueStart(c);
        }
        foreach (var ch in g.Transform.ChildList) RegisterComponents(ch.GameObject);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>First active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag) => Tags.First(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<GameObject> FindAllWithTag(string tag) => Tags.All(tag);

    /// <summary>Every active object with the tag, in creation order, walked without copying (do not tag objects while walking).</summary>
    public TaggedObjects Tagged(string tag) => Tags.Each(tag);

    /// <summary>Active root or descendant with this name, depth-first over roots.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in DenseRoots())
        {
            if (!r.GameObject.ActiveSelf) continue;
            if (r.GameObject.Name == name) return r.GameObject;
            var d = r.FindDeep(name);
            if (d != null && d.GameObject.ActiveInHierarchy) return d.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Every live component of exactly this (sealed) type in the scene, active or not, in the order they joined
    /// it; kept up to date, so it is cheap to ask every frame. Do not add or destroy such components while walking it.
    /// </summary>
    public IReadOnlyList<T> ComponentsOfType<T>() where T : Component => _types.Of<T>(this);

    public IEnumerable<T> FindAll<T>() where T : Component
    {
        foreach (var r in DenseRoots().ToArray())
            foreach (var c in r.GameObject.GetComponentsInChildren<T>())
                yield return c;
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }
}

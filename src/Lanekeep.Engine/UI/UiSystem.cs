using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// The world's user interface: every frame it lays out the canvases, routes the pointer and keyboard to the
/// widgets, and turns what is visible into <see cref="World.UiCommands"/>.
/// <para>Frame: just before Update it lays out, finds the topmost raycast target under the pointer, delivers
/// press, drag, release and click (a click is a release over the widget that was pressed), moves focus and
/// runs keyboard input, and swallows the press and release of a tap on the UI (<see cref="InputState.ConsumePointer"/>)
/// so the battlefield never sees it. At the very end of the frame the drawing falls due: the first read of
/// <see cref="World.UiCommands"/> after it lays out again and emits it, so a frame nobody draws costs no drawing.</para>
/// <para>Painting order: world canvases, then screen canvases, each group by sort order and then hierarchy order;
/// inside a canvas, parents before children, siblings in order, components in order.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<(Canvas canvas, int[] path)> _order = new();
    private readonly List<Hit> _hits = new();
    private readonly List<UiSelectable> _tabOrder = new();
    private UiEmitContext? _ctx;

    private readonly record struct Hit(UiGraphic Graphic, RectF Rect, RectF Clip, bool HasClip)
    {
        public bool Contains(Vector2 p) => Rect.Contains(p) && (!HasClip || Clip.Contains(p));
    }

    internal UiSystem(World world) => _world = world;

    /// <summary>A raycast target of a screen canvas is under the pointer (as of the start of this frame).</summary>
    public bool PointerOverUi { get; private set; }
    /// <summary>The interactable widget under the pointer.</summary>
    public UiSelectable? Hovered { get; private set; }
    /// <summary>The widget a press landed on, while the button stays down.</summary>
    public UiSelectable? Pressed { get; private set; }
    public UiSelectable? Focused { get; private set; }
    internal bool FocusedByKeyboard { get; private set; }
    internal UiSelectable? JustFocused { get; private set; }

    /// <summary>A widget holds the pointer: a press on it has not been released yet (dragging a slider).</summary>
    public bool PointerCaptured => Pressed.IsAlive();

    /// <summary>A text field is being edited; game hotkeys should leave the keyboard alone.</summary>
    public bool KeyboardCaptured => Focused is UiInputField { IsEditing: true } f && f.IsAlive();

    /// <summary>For the game's Update: the pointer is on the UI or held by a widget, so the field must ignore it.</summary>
    public static bool IsPointerOverUi => World.Current?.Ui is { } ui && (ui.PointerOverUi || ui.PointerCaptured);

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _paths.Remove(c);
    }

    // ---------------------------------------------------------------- frame

    internal void BeginFrame()
    {
        _drawDue = false;
        _world.UiCommandList.Clear();
        Pass(emit: false);
        Route();
    }

    internal void EndFrame() => _drawDue = true;

    private bool _drawDue;

    /// <summary>Lays out and draws the frame that just ended, once, when its drawing is first asked for.</summary>
    internal void DrawIfDue()
    {
        if (!_drawDue) return;
        _drawDue = false;
        var prev = World.Current;
        World.Current = _world;
        try { Pass(emit: true); }
        catch (Exception e) { _world.Report(e, null, "UI drawing"); }
        finally { World.Current = prev ?? _world; }
    }

    /// <summary>Lays out and (when <paramref name="emit"/>) draws every canvas; collects hit targets and focus order.</summary>
    private void Pass(bool emit)
    {
        _hits.Clear();
        _tabOrder.Clear();
        _order.Clear();
        _canvases.RemoveAll(static c => c.IsDestroyed);
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || UiLayout.RootCanvasOf(c.GameObject) != c) continue;
            _order.Add((c, HierarchyPath(c)));
        }
        _order.Sort(static (a, b) =>
        {
            int k = (a.canvas.Mode == CanvasMode.World ? 0 : 1).CompareTo(b.canvas.Mode == CanvasMode.World ? 0 : 1);
            if (k != 0) return k;
            k = a.canvas.SortOrder.CompareTo(b.canvas.SortOrder);
            if (k != 0) return k;
            for (int i = 0; i < Math.Min(a.path.Length, b.path.Length); i++)
                if (a.path[i] != b.path[i]) return a.path[i].CompareTo(b.path[i]);
            return a.path.Length.CompareTo(b.path.Length);
        });

        _ctx ??= new UiEmitContext { Output = _world.UiCommandList, Measurer = _world.TextMeasurer };
        _ctx.Measurer = _world.TextMeasurer;
        _ctx.UnscaledTime = _world.Clock.UnscaledTime;
        _ctx.HasClip = false;
        foreach (var (canvas, _) in _order)
        {
            if (!canvas.RootFrame(out var rect, out var map)) continue;
            Visit(canvas.GameObject, rect, map, emit, canvas.Mode == CanvasMode.Screen, root: true);
        }
    }

    private readonly Dictionary<Canvas, int[]> _paths = new();
    private readonly List<int> _pathScratch = new();

    /// <summary>
    /// Sibling indices from the root down; the last frame's array while the place is the same. A root stands by its
    /// slot in the world's roots, which orders roots as their index does without closing the list's holes: that
    /// sweep renumbers every root of the field (every unit, shot and number is one), and the UI asked for it every
    /// frame.
    /// </summary>
    private int[] HierarchyPath(Canvas c)
    {
        var path = _pathScratch;
        path.Clear();
        for (var x = c.Transform; x != null; x = x.Parent) path.Add(x.Parent == null && x.RootSlot >= 0 ? x.RootSlot : x.SiblingIndex);
        path.Reverse();
        if (_paths.TryGetValue(c, out var known) && known.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path)))
            return known;
        return _paths[c] = path.ToArray();
    }

    private static UiParts PartsOf(GameObject go)
    {
        var parts = go.UiParts;
        if (parts == null || parts.Version != go.ComponentsVersion) go.UiParts = parts = UiParts.Of(go);
        return parts;
    }

    private void Visit(GameObject go, RectF rect, UiMap map, bool emit, bool interactive, bool root)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var parts = PartsOf(go);
        if (parts.Selectables.Length > 0)
        {
            foreach (var s in parts.Selectables)
                if (!s.IsDestroyed && s.Enabled)
                {
                    try { s.Prepare(this); }
                    catch (Exception e) { _world.Report(e, s, "UI layout"); }
                }
            // Preparing a widget added or removed a component here: look again.
            parts = PartsOf(go);
        }

        var ur = parts.Rect is { IsDestroyed: false } known ? known : go.GetComponent<UiRect>();
        if (!root) UiLayout.Step(ur, ref rect, ref map);
        var screen = map.Apply(rect);
        float px = map.PixelScale;

        foreach (var g in parts.Graphics)
        {
            if (g.IsDestroyed || !g.Enabled) continue;
            if (emit)
            {
                try { g.Emit(_ctx!, screen, px); }
                catch (Exception e) { _world.Report(e, g, "UI drawing"); }
            }
            if (interactive && g.RaycastTarget) _hits.Add(new Hit(g, screen, _ctx!.Clip, _ctx.HasClip));
        }
        if (interactive)
            foreach (var s in parts.Selectables)
                if (!s.IsDestroyed && s.Enabled) _tabOrder.Add(s);

        var children = go.Transform.ChildList;
        if (children.Count > 0)
        {
            var savedClip = _ctx!.Clip;
            bool savedHas = _ctx.HasClip;
            if (ur is { ClipChildren: true })
            {
                _ctx.Clip = _ctx.HasClip ? UiLayout.Intersect(_ctx.Clip, screen) : screen;
                _ctx.HasClip = true;
            }
            for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, rect, map, emit, interactive, root: false);
            _ctx.Clip = savedClip;
            _ctx.HasClip = savedHas;
        }

        if (emit)
            foreach (var s in parts.Selectables)
                if (s is UiInputField f && !f.IsDestroyed && f.Enabled) f.EmitLate(_ctx!);
    }

    // ---------------------------------------------------------------- pointer and keyboard

    private static bool Usable(UiSelectable? s) => s.IsAlive() && s.IsInteractable;

    private void Route()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        JustFocused = null;
        if (Focused != null && !Usable(Focused)) SetFocus(null, false);
        if (Pressed != null && !Pressed.IsAlive()) Pressed = null;

        UiGraphic? top = null;
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i].Contains(pos)) { top = _hits[i].Graphic; break; }
        PointerOverUi = top != null;
        var handler = top == null ? null : HandlerOf(top.GameObject);
        Hovered = Usable(handler) ? handler : null;

        bool down = input.PointerPressed(), up = input.PointerReleased();
        bool consume = false;
        if (down)
        {
            var target = Hovered;
            if (target != null)
            {
                Pressed = target;
                if (Focused != target) JustFocused = target;
                SetFocus(target, false);
                Safe(target, () => target.PointerDown(pos));
            }
            else SetFocus(null, false);
            consume |= PointerOverUi;
        }
        if (Pressed != null && !down && input.PointerHeld()) { var p = Pressed; Safe(p, () => p.PointerDrag(pos)); }
        if (up)
        {
            var p = Pressed;
            Pressed = null;
            if (p.IsAlive())
            {
                Safe(p, () => p.PointerUp(pos));
                if (p == handler && Usable(p)) Safe(p, p.PointerClick);
                consume = true;
            }
            consume |= PointerOverUi;
        }
        else if (Pressed != null && !input.PointerHeld()) Pressed = null;
        if (consume) input.ConsumePointer();

        Keyboard(input);
    }

    private void Keyboard(InputState input)
    {
        if (input.KeyPressed(Key.Tab))
        {
            var list = _tabOrder.Where(Usable).ToList();
            if (list.Count > 0)
            {
                bool back = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
                int i = Focused == null ? -1 : list.IndexOf(Focused);
                int next = i < 0 ? (back ? list.Count - 1 : 0) : (i + (back ? list.Count - 1 : 1)) % list.Count;
                SetFocus(list[next], true);
            }
            return;
        }
        // Keys go to a text field being edited, or to a widget the player reached with Tab; a button that was
        // merely clicked does not fire again on a stray Space or Enter.
        if (Usable(Focused) && (FocusedByKeyboard || Focused is UiInputField))
        {
            var f = Focused!;
            Safe(f, () => f.KeyboardInput(input));
        }
    }

    /// <summary>The first enabled selectable at or above the object, inside its canvas.</summary>
    private static UiSelectable? HandlerOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.AllComponents)
                if (c is UiSelectable s && !s.IsDestroyed && s.Enabled) return s;
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && UiLayout.RootCanvasOf(t.GameObject) == canvas) break;
        }
        return null;
    }

    internal void SetFocus(UiSelectable? s, bool keyboard)
    {
        if (s != null && !Usable(s)) s = null;
        FocusedByKeyboard = s != null && keyboard;
        if (Focused == s) return;
        var old = Focused;
        Focused = s;
        if (old.IsAlive()) Safe(old, old.FocusLost);
        // Losing focus may have moved it again (a callback focusing another widget).
        if (s != null && Focused == s) Safe(s, s.FocusGained);
    }

    private void Safe(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { _world.Report(e, c, "UI input"); }
    }

    // ---------------------------------------------------------------- queries
}

/// <summary>An object's widget components by kind, in component order, for the UI pass (valid for one version of the list).</summary>
internal sealed class UiParts
{
    public int Version;
    /// <summary>The first rectangle, as a lookup would find it.</summary>
    public UiRect? Rect;
    public UiSelectable[] Selectables = [];
    public UiGraphic[] Graphics = [];

    public static UiParts Of(GameObject go)
    {
        var parts = new UiParts { Version = go.ComponentsVersion };
        List<UiSelectable>? selectables = null;
        List<UiGraphic>? graphics = null;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case UiRect r when parts.Rect == null && !r.IsDestroyed: parts.Rect = r; break;
                case UiSelectable s: (selectables ??= new()).Add(s); break;
                case UiGraphic g: (graphics ??= new()).Add(g); break;
            }
        }
        if (selectables != null) parts.Selectables = selectables.ToArray();
        if (graphics != null) parts.Graphics = graphics.ToArray();
        return parts;
    }
}

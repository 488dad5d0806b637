using System.Numerics;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Devices;

/// <summary>Copies raylib's keyboard, mouse and typed text of this frame into the engine's input state.</summary>
internal static class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = Keys.ToDictionary(k => k.raylib, k => k.key);
    /// <summary>Keys that auto-repeat while held, for text editing.</summary>
    private static readonly (Key key, KeyboardKey raylib)[] Repeating =
    [
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
    ];

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
        };
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    /// <param name="input">The world's input state, filled for this frame.</param>
    /// <param name="scale">Render pixels per window pixel (above 1 on high-density screens).</param>
    /// <param name="taps">The server's own button edges, where there is an X server: they recover a click whose
    /// press and release both fell between two frames, which raylib's button states cannot show.</param>
    public static void Fill(InputState input, Vector2 scale, X11Taps? taps = null)
    {
        input.BeginFrame();
        input.PointerPosition = Raylib.GetMousePosition() * scale;
        input.Wheel = Raylib.GetMouseWheelMove();
        int before = Edges.Count;
        taps?.Drain(Edges);
        // Clicks elsewhere on the screen are not ours.
        if (!Raylib.IsCursorOnScreen()) Edges.RemoveRange(before, Edges.Count - before);
        // A press whose release never came within a few frames was a hold that raylib reports itself.
        if (Edges.Count > 0 && ++_pendingFrames > 10) { Edges.Clear(); _pendingFrames = 0; }
        Button(input, PointerButton.Left, MouseButton.Left, 1, scale);
        Button(input, PointerButton.Right, MouseButton.Right, 3, scale);
        Button(input, PointerButton.Middle, MouseButton.Middle, 2, scale);

        // Raylib queues every key press: a key pressed and released inside one frame is in the queue though
        // its state says up, so the queue gives the press and the state then gives the release.
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (KeyOf.TryGetValue((KeyboardKey)k, out var tapped)) input.SetKey(tapped, true);
        foreach (var (key, rk) in Keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.SetKey(key, true);
            if (Raylib.IsKeyReleased(rk)) input.SetKey(key, false);
            input.SetKey(key, Raylib.IsKeyDown(rk));
        }
        foreach (var (key, rk) in Repeating)
            if (Raylib.IsKeyPressedRepeat(rk)) input.AddRepeat(key);

        string typed = "";
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) typed += char.ConvertFromUtf32(cp);
        input.TypedText = typed;
    }

    // The listener's edges not yet accounted for; the release of a tap may be read a frame after its press.
    private static readonly List<X11Taps.Edge> Edges = new();
    private static int _pendingFrames;
    // Frames since raylib last showed an edge of each button: edges the listener reads late must not be
    // taken for a second click.
    private static readonly int[] SinceEdge = new int[4];
    private const int QuietFrames = 3;

    private static void Button(InputState input, PointerButton b, MouseButton rb, int xButton, Vector2 scale)
    {
        bool pressed = Raylib.IsMouseButtonPressed(rb), released = Raylib.IsMouseButtonReleased(rb), down = Raylib.IsMouseButtonDown(rb);
        SinceEdge[xButton] = pressed || released ? 0 : Math.Min(SinceEdge[xButton] + 1, QuietFrames);
        int press = Edges.FindIndex(e => e.Button == xButton && e.Down);
        int release = press < 0 ? -1 : Edges.FindIndex(press + 1, e => e.Button == xButton && !e.Down);
        if (SinceEdge[xButton] < QuietFrames)
        {
            // Raylib saw this button move lately: the listener's edges are those same ones.
            Edges.RemoveAll(e => e.Button == xButton);
        }
        else if (release >= 0 && !down)
        {
            // Press and release both came between two frames: raylib's state never moved, the server saw a click.
            Log.Debug($"input: a click of button {xButton} inside one frame");
            var edge = Edges[press];
            if (edge.HasPosition)
                input.PointerPosition = (new Vector2(edge.ScreenX, edge.ScreenY) - Raylib.GetWindowPosition()) * scale;
            input.SetPointer(b, true);
            input.SetPointer(b, false);
            Edges.RemoveAt(release);
            Edges.RemoveAt(press);
            _pendingFrames = 0;
            return;
        }
        if (pressed) input.SetPointer(b, true);
        if (released) input.SetPointer(b, false);
        input.SetPointer(b, down);
    }
}

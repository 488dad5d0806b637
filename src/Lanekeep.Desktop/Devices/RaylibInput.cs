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
    public static void Fill(InputState input, Vector2 scale)
    {
        input.BeginFrame();
        input.PointerPosition = Raylib.GetMousePosition() * scale;
        input.Wheel = Raylib.GetMouseWheelMove();
        Button(input, PointerButton.Left, MouseButton.Left);
        Button(input, PointerButton.Right, MouseButton.Right);
        Button(input, PointerButton.Middle, MouseButton.Middle);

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

    private static void Button(InputState input, PointerButton b, MouseButton rb)
    {
        if (Raylib.IsMouseButtonPressed(rb)) input.SetPointer(b, true);
        if (Raylib.IsMouseButtonReleased(rb)) input.SetPointer(b, false);
        input.SetPointer(b, Raylib.IsMouseButtonDown(rb));
    }
}

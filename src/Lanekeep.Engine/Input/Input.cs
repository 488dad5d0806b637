using System.Numerics;

namespace Lanekeep.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl, Minus, Equal,
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Input of the current frame, filled by the host before each tick (or by tests and the autoplayer).
/// Positions are screen pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public float Wheel;
    public string TypedText = "";
    private readonly bool[] _held = new bool[3], _down = new bool[3], _up = new bool[3];
    private readonly HashSet<Key> _keysHeld = new(), _keysDown = new();
    private readonly List<Key> _repeats = new();

    public bool PointerHeld(PointerButton b = PointerButton.Left) => _held[(int)b];
    public bool PointerPressed(PointerButton b = PointerButton.Left) => _down[(int)b];
    public bool PointerReleased(PointerButton b = PointerButton.Left) => _up[(int)b];
    public bool KeyHeld(Key k) => _keysHeld.Contains(k);
    public bool KeyPressed(Key k) => _keysDown.Contains(k);
    /// <summary>Pressed now or auto-repeating while held (text editing keys).</summary>
    public bool KeyPressedOrRepeat(Key k) => _keysDown.Contains(k) || _repeats.Contains(k);

    /// <summary>Clears the one-frame edges; call once per frame before feeding new events.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _repeats.Clear();
        TypedText = "";
        Wheel = 0;
    }

    public void SetPointer(PointerButton b, bool held)
    {
        int i = (int)b;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetKey(Key k, bool held)
    {
        if (held && _keysHeld.Add(k)) _keysDown.Add(k);
        if (!held) _keysHeld.Remove(k);
    }

    public void AddRepeat(Key k) => _repeats.Add(k);

    /// <summary>Swallows this frame's pointer press and release (a widget took them).</summary>
    public void ConsumePointer()
    {
        Array.Clear(_down);
        Array.Clear(_up);
    }
}

public static class Input
{
    public static InputState State => World.Current?.Input ?? Empty;
    private static readonly InputState Empty = new();

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld(PointerButton b = PointerButton.Left) => State.PointerHeld(b);
    public static bool PointerPressed(PointerButton b = PointerButton.Left) => State.PointerPressed(b);
    public static bool PointerReleased(PointerButton b = PointerButton.Left) => State.PointerReleased(b);
    public static bool KeyPressed(Key k) => State.KeyPressed(k);
    public static bool KeyHeld(Key k) => State.KeyHeld(k);
}

using System.Numerics;

namespace Lanekeep.Engine.Tests.UI;

/// <summary>A fresh world with a screen canvas and helpers that feed one frame of input at a time.</summary>
public abstract class UiFixture
{
    protected readonly World W = new();
    protected readonly Canvas Root;
    private readonly List<Key> _held = new();

    protected UiFixture(float screenW = 1920, float screenH = 1080)
    {
        World.Current = W;
        W.ScreenSize = new Vector2(screenW, screenH);
        Root = UiBuild.Canvas();
    }

    /// <summary>One frame: pointer at <paramref name="at"/> (window pixels), button state, typed text and keys pressed this frame.</summary>
    protected void Frame(Vector2? at = null, bool? held = null, string typed = "", params Key[] keys)
    {
        var input = W.Input;
        input.BeginFrame();
        foreach (var k in _held) input.SetKey(k, false);
        _held.Clear();
        if (at is { } p) input.PointerPosition = p;
        if (held is { } h) input.SetPointer(PointerButton.Left, h);
        input.TypedText = typed;
        foreach (var k in keys) { input.SetKey(k, true); _held.Add(k); }
        W.Tick(1f / 60f);
    }

    protected void Tap(Vector2 at)
    {
        Frame(at, true);
        Frame(at, false);
    }

    /// <summary>Window point of a reference-pixel point measured from the canvas centre (y up).</summary>
    protected Vector2 Screen(float x, float y)
    {
        var a = Root.ScreenArea;
        float s = Root.ScaleFactor;
        return new Vector2(a.X + (960 + x) * s, a.Y + (540 - y) * s);
    }

    protected List<UiDrawCommand> Commands(UiDrawKind kind) => W.UiCommands.Where(c => c.Kind == kind).ToList();
}

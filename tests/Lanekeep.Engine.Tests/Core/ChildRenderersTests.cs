/*
 * Checks that ChildRenderers, which remembers the renderers of a parent's children between calls,
 * agrees with a fresh search after the children change. The constructor builds a root with child
 * a, which has a renderer, and child b, which has none. Each call of Of also sets Changed, which
 * tells whether that call found a difference from the one before.
 */
namespace Lanekeep.Engine.Tests.Core;

public class ChildRenderersTests
{
    private readonly World _w = new();
    private readonly Transform _root;
    private readonly GameObject _a, _b;

    public ChildRenderersTests()
    {
        World.Current = _w;
        _root = new GameObject("root").Transform;
        _a = Child("a", withRenderer: true);
        _b = Child("b", withRenderer: false);
    }

    private GameObject Child(string name, bool withRenderer)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root);
        if (withRenderer) go.AddComponent<SpriteRenderer>();
        return go;
    }

    /// <summary>What a fresh search of the children finds.</summary>
    private Renderer?[] Expected() => _root.ChildList.Select(t => t.GameObject.GetComponent<Renderer>()).ToArray();

    /// <summary>
    /// These texts must match the case labels in the test exactly. The last one has no label on
    /// purpose: nothing is done, and Changed has to stay false.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "renderer added to a child", "renderer destroyed", "child added", "child destroyed",
        "child moved away", "children reordered", "child kept, nothing else",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_cached_renderers_follow_every_change_of_the_children(string change)
    {
        var cache = new ChildRenderers();
        cache.Of(_root);
        // The length is 2 although only one child has a renderer, because a child without one
        // keeps its place as null.
        Assert.Equal(2, cache.Of(_root).Length);
        Assert.False(cache.Changed); // a second look with nothing changed

        switch (change)
        {
            case "renderer added to a child": _b.AddComponent<TextRenderer>(); break;
            case "renderer destroyed": _w.Destroy(_a.GetComponent<SpriteRenderer>()); break;
            case "child added": Child("c", withRenderer: true); break;
            case "child destroyed": _w.Destroy(_a); break;
            case "child moved away": _a.Transform.SetParent(null); break;
            // Moves b in front of a, so the renderer followed by null becomes null followed by the
            // renderer.
            case "children reordered": _b.Transform.SetSiblingIndex(0); break;
        }

        var seen = cache.Of(_root).ToArray();
        Assert.Equal(Expected(), seen);
        Assert.Equal(change != "child kept, nothing else", cache.Changed);
        // Changed describes only the latest call, so a repeat must clear it.
        cache.Of(_root);
        Assert.False(cache.Changed);
    }

    [Fact]
    public void Another_parent_is_looked_at_afresh()
    {
        var cache = new ChildRenderers();
        cache.Of(_root);
        var other = new GameObject("other").Transform;
        new GameObject("x").Transform.SetParent(other);
        // The only child has no renderer, so the single entry is null.
        Assert.Equal(1, cache.Of(other).Length);
        Assert.True(cache.Changed);
    }
}

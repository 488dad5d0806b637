/*
 * Checks the draw order of sprites, with and without sorting groups, through one world changed
 * step by step. Each expected string depends on the changes before it, so the steps can't be
 * reordered. The local Order function rebuilds the list and returns the sprite names in draw
 * order.
 */
using System.Numerics;

namespace Lanekeep.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void The_order_follows_sorting_groups_as_they_change_order_switch_on_and_off_come_go_and_gain_members()
    {
        var w = new World();
        World.Current = w;
        SpriteRenderer Make(string name, int order, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, Vector2.One, new Vector2(0.5f, 0.5f));
            r.SortingOrder = order;
            return r;
        }
        var a = Make("a", 5);
        var g = new GameObject("g");
        var group = g.AddComponent<SortingGroup>();
        Make("g1", 10, g.Transform);
        Make("g2", -10, g.Transform);
        var b = Make("b", 1);
        w.Tick(0.016f);

        string Order()
        {
            w.DrawList.Build(w);
            var first = string.Join(" ", w.DrawList.Items.Select(i => i.Sprite!.Name));
            // A second build keeps last frame's order and groups: it must agree.
            w.DrawList.Build(w);
            Assert.Equal(first, string.Join(" ", w.DrawList.Items.Select(i => i.Sprite!.Name)));
            return first;
        }

        // The group's order is still unset and sorts as 0, ahead of b (1) and a (5); -10 and 10
        // only rank g2 and g1 inside it.
        Assert.Equal("g2 g1 b a", Order());
        group.SortingOrder = 3;
        Assert.Equal("b g2 g1 a", Order());
        group.Enabled = false;
        w.Tick(0.016f);
        // Without the group its members compete directly: -10, 1, 5, 10.
        Assert.Equal("g2 b a g1", Order());
        group.Enabled = true;
        w.Tick(0.016f);
        Assert.Equal("b g2 g1 a", Order());
        a.GameObject.AddComponent<SortingGroup>().SortingOrder = -50;
        w.Tick(0.016f);
        Assert.Equal("a b g2 g1", Order());
        b.Transform.SetParent(g.Transform, worldPositionStays: false);
        // No tick since the reparenting, yet b (1) already sorts between g2 (-10) and g1 (10).
        Assert.Equal("a g2 b g1", Order());
        group.SortingOrder = -100;
        Assert.Equal("g2 b g1 a", Order());
        w.Destroy(group);
        w.Tick(0.016f);
        // a keeps its own group at -50, so it still leads g2 at -10.
        Assert.Equal("a g2 b g1", Order());
    }
}

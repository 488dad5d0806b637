using System.Numerics;
using System.Runtime.CompilerServices;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A component that puts itself back to how a fresh copy would be, before a pooled object is used again.
/// Only what its life changed needs putting back; its Start runs again.
/// </summary>
public interface I可重用
{
    /// <summary>Takes the values a fresh copy would have from <paramref name="模板"/>, the same component of the template.</summary>
    void 重用前(Component 模板);
}

/// <summary>
/// Copies the game makes and drops many times a second (damage numbers, severed limbs): one that is done is parked, and the
/// next copy of its template takes it back instead of copying the object tree anew. A taken object comes back
/// as a copy made at that moment would: last among the roots, starting after everything already waiting to
/// start, so the order of starts and of random draws stays the same.
/// </summary>
public static class 对象池
{
    /// <summary>Most parked objects kept per template; a crowd's worth of numbers, more are destroyed.</summary>
    public const int 上限 = 400;

    private sealed class 池
    {
        /// <summary>Per template, the objects handed back: parked, or waiting for their delayed park.</summary>
        public readonly Dictionary<GameObject, List<GameObject>> 按模板 = new();
        public readonly ConditionalWeakTable<GameObject, GameObject> 来源 = new();
    }

    private static readonly ConditionalWeakTable<World, 池> 世界池 = new();

    /// <summary>A copy of <paramref name="模板"/> at <paramref name="位置"/>, unrotated: a parked one if there is one.</summary>
    public static GameObject 取出(World world, GameObject 模板, Vector3 位置)
    {
        var p = 世界池.GetOrCreateValue(world);
        if (p.按模板.TryGetValue(模板, out var back))
        {
            for (int i = back.Count - 1; i >= 0; i--)
            {
                var go = back[i];
                // Still waiting for its park (a sound that has not ended yet): it stays in the list.
                if (!go.IsDestroyed && !go.Parked) continue;
                back[i] = back[^1];
                back.RemoveAt(back.Count - 1);
                // A scene that unloaded took its parked objects with it.
                if (go.IsDestroyed) continue;
                重置(go, 模板, 位置);
                world.Respawn(go);
                return go;
            }
        }
        var fresh = world.Instantiate(模板, 位置, 0f);
        p.来源.AddOrUpdate(fresh, 模板);
        return fresh;
    }

    /// <summary>
    /// Done with an object: parked for its template's next copy (after <paramref name="延迟"/> engine seconds, when
    /// given), or destroyed like that if it came from no pool.
    /// </summary>
    public static void 放回(GameObject go, float 延迟 = 0)
    {
        var world = go.World;
        if (go.IsDestroyed || go.Parked) return;
        if (!世界池.TryGetValue(world, out var p) || !p.来源.TryGetValue(go, out var 模板) || go.Transform.Parent != null)
        {
            world.Destroy(go, 延迟);
            return;
        }
        if (!p.按模板.TryGetValue(模板, out var back)) p.按模板[模板] = back = new List<GameObject>();
        if (back.Count >= 上限) { world.Destroy(go, 延迟); return; }
        if (延迟 > 0) world.Park(go, 延迟);
        else world.Park(go);
        back.Add(go);
    }

    private static void 重置(GameObject go, GameObject 模板, Vector3 位置)
    {
        var t = go.Transform;
        t.LocalScale = 模板.Transform.LocalScale;
        t.LocalRotation = 0;
        t.Position = 位置;
        重置组件(go, 模板);
    }

    private static void 重置组件(GameObject go, GameObject 模板)
    {
        var own = go.AllComponents;
        var tpl = 模板.AllComponents;
        for (int i = 0; i < own.Count && i < tpl.Count; i++)
        {
            // Until it starts, a taken object is drawn as a fresh copy would be: as the template has it.
            switch (own[i], tpl[i])
            {
                case (SpriteRenderer s, SpriteRenderer t):
                    s.Sprite = t.Sprite; s.Color = t.Color; s.FlipX = t.FlipX; s.FlipY = t.FlipY;
                    s.SortingOrder = t.SortingOrder; s.MaterialColor = t.MaterialColor;
                    break;
                case (TextRenderer s, TextRenderer t):
                    s.Text = t.Text; s.Size = t.Size; s.Color = t.Color; s.OutlineColor = t.OutlineColor; s.Outline = t.Outline;
                    s.Align = t.Align; s.SortingOrder = t.SortingOrder; s.MaterialColor = t.MaterialColor;
                    break;
            }
            if (own[i] is I可重用 r) r.重用前(tpl[i]);
        }
        var kids = go.Transform.Children;
        var tplKids = 模板.Transform.Children;
        for (int i = 0; i < kids.Count && i < tplKids.Count; i++)
        {
            var k = kids[i];
            var t = tplKids[i];
            k.LocalPosition = t.LocalPosition;
            k.LocalRotation = t.LocalRotation;
            k.LocalScale = t.LocalScale;
            if (k.GameObject.ActiveSelf != t.GameObject.ActiveSelf) k.GameObject.SetActive(t.GameObject.ActiveSelf);
            重置组件(k.GameObject, t.GameObject);
        }
    }
}

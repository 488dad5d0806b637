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
/// Copies the game makes and drops many times a second (damage numbers, severed limbs, sounds, shots): one that is
/// done is parked, and the next copy of its template takes it back instead of copying the object tree anew. A
/// taken object comes back as a copy made at that moment would: with new ids, last among the roots and in the
/// frame lists, starting after everything already waiting to start, so the order of starts, updates, contacts and
/// random draws stays the same.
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

    /// <summary>Off: every take copies the template and every return destroys, as before pooling (to compare the two).</summary>
    internal static bool 停用;

    /// <summary>A copy of <paramref name="模板"/> at <paramref name="位置"/>, unrotated: a parked one if there is one.</summary>
    public static GameObject 取出(World world, GameObject 模板, Vector3 位置)
    {
        if (停用) return world.Instantiate(模板, 位置, 0f);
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
    public static void 放回(GameObject go, float 延迟 = 0) => 放回(go, 延迟, 帧末: false);

    /// <summary>
    /// Done with an object, where the game would destroy it: parked at the end of the frame, at the turn the destroy
    /// would have had (it plays on till then, as it would have), or destroyed there if it came from no pool.
    /// </summary>
    public static void 帧末放回(GameObject go) => 放回(go, 0, 帧末: true);

    private static void 放回(GameObject go, float 延迟, bool 帧末)
    {
        var world = go.World;
        if (go.IsDestroyed || go.Parked || go.ParkPending) return;
        if (!世界池.TryGetValue(world, out var p) || !p.来源.TryGetValue(go, out var 模板) || go.Transform.Parent != null)
        {
            world.Destroy(go, 延迟);
            return;
        }
        if (!p.按模板.TryGetValue(模板, out var back)) p.按模板[模板] = back = new List<GameObject>();
        if (back.Count >= 上限 || !同构(go, 模板)) { world.Destroy(go, 延迟); return; }
        if (延迟 > 0 || 帧末) world.Park(go, 延迟);
        else world.Park(go);
        back.Add(go);
    }

    /// <summary>
    /// Whether the object still has its template's shape (the same components and children, in order, plus the parts
    /// an armature builds for itself): one whose life added or took away a piece is not used again.
    /// </summary>
    private static bool 同构(GameObject go, GameObject 模板)
    {
        var own = go.AllComponents;
        var tpl = 模板.AllComponents;
        if (own.Count != tpl.Count) return false;
        Armature? arm = null;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i].GetType() != tpl[i].GetType() || own[i].IsDestroyed) return false;
            if (own[i] is Armature a) arm = a;
        }
        var kids = go.Transform.Children;
        var tplKids = 模板.Transform.Children;
        int parts = arm != null && tplKids.Count == 0 ? arm.Slots.Count : 0;
        if (kids.Count != tplKids.Count + parts) return false;
        for (int i = 0; i < tplKids.Count; i++)
            if (!同构(kids[i].GameObject, tplKids[i].GameObject)) return false;
        return true;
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
        go.Layer = 模板.Layer;
        if (go.Tag != 模板.Tag) go.Tag = 模板.Tag;
        var own = go.AllComponents;
        var tpl = 模板.AllComponents;
        for (int i = 0; i < own.Count && i < tpl.Count; i++)
        {
            if (own[i].Enabled != tpl[i].Enabled) own[i].Enabled = tpl[i].Enabled;
            // Until it starts, a taken object is drawn as a fresh copy would be: as the template has it.
            switch (own[i], tpl[i])
            {
                case (Armature s, Armature t):
                    s.Rewind(t);
                    break;
                case (SortingGroup s, SortingGroup t):
                    s.SortingOrder = t.SortingOrder;
                    break;
                case (BoxCollider2D s, BoxCollider2D t):
                    s.Size = t.Size; s.Offset = t.Offset;
                    break;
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

using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>
/// Copies object trees. Each component is copied field by field; references to objects and components
/// inside the copied tree are redirected to their copies, references outside it (templates, managers,
/// assets) are kept. Lists, arrays, sets and dictionaries get new containers so copies never share them.
/// Anything else a component owns and mutates should be built in Awake or in OnCloned.
/// </summary>
internal static class Cloner
{
    private enum Kind { Ref, List, Array, Collection, Remapped }

    private sealed record FieldPlan(FieldInfo Field, Kind Kind);

    private static readonly Dictionary<Type, FieldPlan[]> Plans = new();

    /// <summary>The copy's lookup tables, kept for the next copy: a shot or a number should not cost its tables each time.</summary>
    private sealed class Scratch
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component src, Component dst)> Copies = new();
    }

    // A copy's OnCloned may copy again: each depth takes its own tables.
    [ThreadStatic] private static Stack<Scratch>? _spare;

    public static GameObject Clone(World world, GameObject source, Vector3? position, float? rotation, Transform? parent)
    {
        var spare = _spare ??= new Stack<Scratch>();
        var scratch = spare.Count > 0 ? spare.Pop() : new Scratch();
        GameObject root;
        try
        {
            var map = scratch.Map;
            var copies = scratch.Copies;
            root = CopyTree(world, source, map, copies);
            foreach (var (_, dst) in copies) FixUp(dst, map);
            if (position is { } p)
            {
                if (parent != null) root.Transform.AttachRaw(parent);
                root.Transform.Position = p;
                if (parent != null) root.Transform.DetachRaw();
            }
            if (rotation is { } r) root.Transform.LocalRotation = r;
            foreach (var (src, dst) in copies)
            {
                try { dst.OnCloned(src); }
                catch (Exception e) { world.Report(e, dst, "OnCloned"); }
            }
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Copies.Clear();
            spare.Push(scratch);
        }
        world.Adopt(root, parent);
        return root;
    }

    private static GameObject CopyTree(World world, GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        var dst = new GameObject(src.Name, world, template: false, register: false);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        // Sized once: growing them while copying made two or three arrays per object.
        if (dst.Components.Capacity < src.Components.Count) dst.Components.Capacity = src.Components.Count;
        if (dst.Transform.ChildList.Capacity < src.Transform.ChildList.Count) dst.Transform.ChildList.Capacity = src.Transform.ChildList.Count;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            copy.RenewId();
            copy.IsDestroyed = false;
            copy.DestroyPending = false;
            copy.Awoken = false;
            copy.Started = false;
            copy.EnabledCalled = false;
            copy.PendingStart = false;
            copy.PendingSeq = 0;
            copy.InvokeCount = 0;
            copy.Invokes = null;
            // A copy of a live box must register itself, not pass for its source.
            if (copy is BoxCollider2D box) box.ForgetForCopy();
            copy.GameObject = dst;
            dst.Components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed) continue;
            var cc = CopyTree(world, child.GameObject, map, copies);
            cc.Transform.AttachRaw(dst.Transform);
        }
        return dst;
    }

    private static void FixUp(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var plan in PlanFor(c.GetType()))
        {
            var value = plan.Field.GetValue(c);
            if (value == null) continue;
            switch (plan.Kind)
            {
                case Kind.Ref:
                    if (map.TryGetValue((EngineObject)value, out var mapped)) plan.Field.SetValue(c, mapped);
                    break;
                case Kind.List:
                {
                    plan.Field.SetValue(c, ListCopierFor(value.GetType())(value, map));
                    break;
                }
                case Kind.Array:
                {
                    var src = (Array)value;
                    var arr = (Array)src.Clone();
                    // Numbers and other plain values cannot refer to objects: no need to look at each one.
                    if (MayReferToObjects(value.GetType().GetElementType()!))
                        for (int i = 0; i < arr.Length; i++)
                            if (arr.GetValue(i) is EngineObject or ICopyRemapped) arr.SetValue(Item(arr.GetValue(i), map), i);
                    plan.Field.SetValue(c, arr);
                    break;
                }
                case Kind.Collection:
                    plan.Field.SetValue(c, CopyCollection(value));
                    break;
                case Kind.Remapped:
                    plan.Field.SetValue(c, ((ICopyRemapped)value).CopyRemapped(Remapper(map)));
                    break;
            }
        }
    }

    private static object? Item(object? item, Dictionary<EngineObject, EngineObject> map) => item switch
    {
        EngineObject e => map.TryGetValue(e, out var m) ? m : e,
        ICopyRemapped r => r.CopyRemapped(Remapper(map)),
        _ => item,
    };

    private static Func<EngineObject, EngineObject> Remapper(Dictionary<EngineObject, EngineObject> map) =>
        e => map.TryGetValue(e, out var m) ? m : e;

    private static bool MayReferToObjects(Type element) => !element.IsValueType || typeof(ICopyRemapped).IsAssignableFrom(element);

    private static object CopyCollection(object value)
    {
        var t = value.GetType();
        ConstructorInfo? ctor;
        lock (CopyConstructors)
        {
            // Looking the constructor up makes arrays of types and methods: once per type, not per copy.
            if (!CopyConstructors.TryGetValue(t, out ctor))
            {
                // HashSet<T>, Dictionary<K,V>, Queue<T>, Stack<T> all have a copy constructor taking the source.
                ctor = t.GetConstructor(new[] { t }) ??
                       t.GetConstructors().FirstOrDefault(k => k.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(t) && p.ParameterType != typeof(int));
                CopyConstructors[t] = ctor;
            }
        }
        return ctor != null ? ctor.Invoke(new[] { value }) : value;
    }

    private static readonly Dictionary<Type, ConstructorInfo?> CopyConstructors = new();

    private delegate object ListCopier(object source, Dictionary<EngineObject, EngineObject> map);

    private static readonly Dictionary<Type, ListCopier> ListCopiers = new();

    /// <summary>A typed copier per list type: making the list through reflection cost a few arrays per copy.</summary>
    private static ListCopier ListCopierFor(Type t)
    {
        lock (ListCopiers)
        {
            if (ListCopiers.TryGetValue(t, out var copier)) return copier;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                copier = typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<ListCopier>();
            else
                copier = (value, map) =>
                {
                    var src = (IList)value;
                    var list = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                    for (int i = 0; i < src.Count; i++) list.Add(Item(src[i], map));
                    return list;
                };
            ListCopiers[t] = copier;
            return copier;
        }
    }

    private static object CopyList<T>(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var src = (List<T>)value;
        var list = new List<T>(src.Count);
        if (!MayReferToObjects(typeof(T))) list.AddRange(src);
        else
            for (int i = 0; i < src.Count; i++) list.Add((T)Item(src[i], map)!);
        return list;
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldPlan>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (f.IsInitOnly && !ft.IsArray && !IsCollection(ft)) continue;
                    if (typeof(EngineObject).IsAssignableFrom(ft)) list.Add(new(f, Kind.Ref));
                    else if (typeof(ICopyRemapped).IsAssignableFrom(ft) && !ft.IsValueType) list.Add(new(f, Kind.Remapped));
                    else if (ft.IsArray) list.Add(new(f, Kind.Array));
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) list.Add(new(f, Kind.List));
                    else if (IsCollection(ft)) list.Add(new(f, Kind.Collection));
                }
            }
            plan = list.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }

    private static bool IsCollection(Type ft)
    {
        if (!ft.IsGenericType) return false;
        var g = ft.GetGenericTypeDefinition();
        return g == typeof(HashSet<>) || g == typeof(Dictionary<,>) || g == typeof(Queue<>) || g == typeof(Stack<>) || g == typeof(List<>);
    }
}

/// <summary>
/// Plain data a component keeps in a field, list or array that refers to objects (a widget's method binding).
/// A copy of the component gets its own instance, with references into the copied tree redirected.
/// </summary>
public interface ICopyRemapped
{
    object CopyRemapped(Func<EngineObject, EngineObject> remap);
}

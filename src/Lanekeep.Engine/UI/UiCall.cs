using System.Reflection;
using System.Text.Json.Nodes;

namespace Lanekeep.Engine;

/// <summary>
/// A widget event bound as data: call <see cref="Method"/> on <see cref="Target"/> (a component, or a game
/// object: its own method such as SetActive, else every component of it that has one), with a fixed
/// <see cref="Argument"/> (int, float, string, bool or an object) or, with <see cref="PassValue"/>, the widget's
/// new value. Copies of a template get their own binding pointing into the copy.
/// Without a Target (data files), <see cref="Path"/> finds the object from the widget's own ("" itself,
/// ".." its parent, "../Card" a sibling) and <see cref="Component"/> names the component type to call.
/// </summary>
public sealed class UiCall : ICopyRemapped
{
    public EngineObject? Target;
    public string Path = "";
    public string Component = "";
    public string Method = "";
    public object? Argument;
    public bool PassValue;

    public UiCall() { }

    public UiCall(EngineObject target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public object CopyRemapped(Func<EngineObject, EngineObject> remap) => new UiCall
    {
        Target = Target == null ? null : remap(Target),
        Path = Path,
        Component = Component,
        Method = Method,
        Argument = Argument is EngineObject e ? remap(e) : Argument,
        PassValue = PassValue,
    };

    /// <summary>Calls the bound method for the widget <paramref name="source"/>; a missing target or method is skipped, a thrown exception is reported.</summary>
    public void Invoke(Component source, object? value = null)
    {
        if (Method.Length == 0) return;
        // A target that was set and has gone is absent; only a binding that never had one looks by path.
        var target = Target ?? FindByPath(source.GameObject);
        if (!target.IsAlive()) return;
        object? arg = PassValue ? value : Argument;
        switch (target)
        {
            case GameObject go:
                if (TryCall(go, arg, go.World, null)) return;
                foreach (var c in go.AllComponents.ToArray())
                    if (!c.IsDestroyed) TryCall(c, arg, go.World, c);
                break;
            case Component comp:
                TryCall(comp, arg, comp.GameObject.World, comp);
                break;
        }
    }

    private EngineObject? FindByPath(GameObject from)
    {
        Transform? t = from.Transform;
        foreach (var part in Path.Split('/'))
        {
            if (t == null) return null;
            t = part switch { "" or "." => t, ".." => t.Parent, _ => t.Find(part) };
        }
        if (t == null) return null;
        if (Component.Length == 0) return t.GameObject;
        foreach (var c in t.GameObject.AllComponents)
            for (var k = c.GetType(); k != null; k = k.BaseType)
                if (k.Name == Component && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Reads a binding from a template file: { "path": "..", "component": "Data_UI_卡牌", "method": "事件_点击",
    /// "arg": 3, "passValue": false }. Register it with the template loader's converters.
    /// </summary>
    public static bool TryReadJson(Type type, JsonNode? node, out object? value)
    {
        value = null;
        if (type != typeof(UiCall) || node is not JsonObject o) return false;
        if (o["method"] is not JsonValue m || !m.TryGetValue<string>(out var method) || method.Length == 0) return false;
        var call = new UiCall { Method = method };
        foreach (var (key, v) in o)
        {
            switch (key)
            {
                case "method": break;
                case "path" when v is JsonValue pv && pv.TryGetValue<string>(out var path): call.Path = path; break;
                case "component" when v is JsonValue cv && cv.TryGetValue<string>(out var comp): call.Component = comp; break;
                case "passValue" when v is JsonValue bv && bv.TryGetValue<bool>(out var pass): call.PassValue = pass; break;
                case "arg" when v is JsonValue av:
                    if (av.TryGetValue<string>(out var str)) call.Argument = str;
                    else if (av.TryGetValue<bool>(out var b)) call.Argument = b;
                    else if (av.TryGetValue<int>(out var i)) call.Argument = i;
                    else if (av.TryGetValue<double>(out var d)) call.Argument = (float)d;
                    else return false;
                    break;
                default: return false;
            }
        }
        value = call;
        return true;
    }

    private bool TryCall(object target, object? arg, World world, Component? owner)
    {
        var (method, args) = Resolve(target.GetType(), Method, arg);
        if (method == null) return false;
        try { method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null); }
        catch (Exception e) { world.Report(e, owner, "widget call " + Method); }
        return true;
    }

    private static readonly Dictionary<(Type, string), MethodInfo[]> Candidates = new();

    /// <summary>A one-parameter method that takes the argument (numbers convert), else a parameterless one.</summary>
    private static (MethodInfo? method, object?[]? args) Resolve(Type type, string name, object? arg)
    {
        MethodInfo[] found;
        lock (Candidates)
        {
            if (!Candidates.TryGetValue((type, name), out found!))
            {
                found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                    .ToArray();
                Candidates[(type, name)] = found;
            }
        }
        MethodInfo? none = null;
        foreach (var m in found)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            if (arg == null) continue;
            if (Convert(arg, ps[0].ParameterType, out var converted)) return (m, new[] { converted });
        }
        if (none != null) return (none, null);
        if (arg == null)
        {
            // A method that wants a value but was bound without one gets the type's default.
            var one = found.FirstOrDefault(m => m.GetParameters().Length == 1);
            if (one != null)
            {
                var pt = one.GetParameters()[0].ParameterType;
                return (one, new[] { pt.IsValueType ? Activator.CreateInstance(pt) : null });
            }
        }
        return (null, null);
    }

    private static bool Convert(object arg, Type want, out object? result)
    {
        result = arg;
        if (want.IsInstanceOfType(arg)) return true;
        switch (arg)
        {
            case int i when want == typeof(float): result = (float)i; return true;
            case int i when want == typeof(double): result = (double)i; return true;
            case int i when want == typeof(long): result = (long)i; return true;
            case float f when want == typeof(double): result = (double)f; return true;
            case float f when want == typeof(int) && f == MathF.Round(f): result = (int)f; return true;
            case double d when want == typeof(float): result = (float)d; return true;
            case double d when want == typeof(int) && d == Math.Round(d): result = (int)d; return true;
            case bool b when want == typeof(int): result = b ? 1 : 0; return true;
        }
        if (want.IsEnum && arg is int e) { result = Enum.ToObject(want, e); return true; }
        return false;
    }

    public override string ToString() => $"{Target}.{Method}({(PassValue ? "value" : Argument)})";
}

/// <summary>Runs a widget event's code callbacks, then its data bindings.</summary>
internal static class UiEvents
{
    public static void Fire<T>(Component source, List<Action<T>>? actions, List<UiCall>? calls, T value)
    {
        if (actions != null)
            foreach (var a in actions.ToArray())
            {
                try { a(value); }
                catch (Exception e) { source.GameObject.World.Report(e, source, "widget callback"); }
            }
        if (calls != null)
            foreach (var c in calls.ToArray()) c.Invoke(source, value);
    }

    public static void Fire(Component source, List<Action>? actions, List<UiCall>? calls)
    {
        if (actions != null)
            foreach (var a in actions.ToArray())
            {
                try { a(); }
                catch (Exception e) { source.GameObject.World.Report(e, source, "widget callback"); }
            }
        if (calls != null)
            foreach (var c in calls.ToArray()) c.Invoke(source);
    }
}

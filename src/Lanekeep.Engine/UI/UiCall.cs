using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>
/// A widget event bound as data: call <see cref="Method"/> on <see cref="Target"/> (a component, or a game
/// object: its own method such as SetActive, else every component of it that has one), with a fixed
/// <see cref="Argument"/> (int, float, string, bool or an object) or, with <see cref="PassValue"/>, the widget's
/// new value. Copies of a template get their own binding pointing into the copy.
/// </summary>
public sealed class UiCall : ICopyRemapped
{
    public EngineObject? Target;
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

    /// <summary>A binding that hands over the widget's value (toggle state, slider value, field text).</summary>
    public static UiCall WithValue(EngineObject target, string method) => new(target, method) { PassValue = true };

    public object CopyRemapped(Func<EngineObject, EngineObject> remap) => new UiCall
    {
        Target = Target == null ? null : remap(Target),
        Method = Method,
        Argument = Argument is EngineObject e ? remap(e) : Argument,
        PassValue = PassValue,
    };

    /// <summary>Calls the bound method; a missing target or method is skipped, a thrown exception is reported.</summary>
    public void Invoke(object? value = null)
    {
        if (!Target.IsAlive() || Method.Length == 0) return;
        object? arg = PassValue ? value : Argument;
        switch (Target)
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
            foreach (var c in calls.ToArray()) c.Invoke(value);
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
            foreach (var c in calls.ToArray()) c.Invoke();
    }
}

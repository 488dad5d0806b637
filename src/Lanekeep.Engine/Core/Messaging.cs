using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>Delivery of a named message to every component of one object that has a method of that name.</summary>
internal static class Messaging
{
    internal sealed record Target(MethodInfo Method, bool TakesArg);

    private static readonly Dictionary<(Type, string), Target?> Cache = new();

    public static void Send(GameObject go, string method, object? arg)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            var target = Find(c.GetType(), method);
            if (target == null) continue;
            if (target.TakesArg && arg != null && !target.Method.GetParameters()[0].ParameterType.IsInstanceOfType(arg)) continue;
            try
            {
                target.Method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, target.TakesArg ? new[] { arg } : null, null);
            }
            catch (Exception e) { go.World.Report(e, c, "message " + method); }
        }
    }

    internal static Target? Find(Type type, string method)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, method), out var t)) return t;
            MethodInfo? found = null;
            for (var k = type; k != null && found == null; k = k.BaseType)
            {
                foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != method || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 1) { found = m; break; }
                    if (ps.Length == 0) found ??= m;
                }
            }
            t = found == null ? null : new Target(found, found.GetParameters().Length == 1);
            Cache[(type, method)] = t;
            return t;
        }
    }
}

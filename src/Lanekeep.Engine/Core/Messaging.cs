/*
 * Calls a method by its name on the live components of one game object, passing at most one
 * argument. Send walks a snapshot of the components and asks Find for the Target matching each
 * one's runtime type and the name. On a first request Make searches by reflection and Target
 * compiles a delegate; later sends reuse both from the shared cache.
 */
using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>Delivery of a named message to every component of one object that has a method of that name.</summary>
internal static class Messaging
{
    internal sealed record Target(MethodInfo Method, bool TakesArg)
    {
        public readonly Type? ArgType = TakesArg ? Method.GetParameters()[0].ParameterType : null;
        /// <summary>A direct call in place of reflection: damage and heal messages go out for every hit.</summary>
        public readonly Action<Component, object?> Call = Compile(Method, TakesArg);

        private static Action<Component, object?> Compile(MethodInfo m, bool takesArg)
        {
            var c = System.Linq.Expressions.Expression.Parameter(typeof(Component), "c");
            var a = System.Linq.Expressions.Expression.Parameter(typeof(object), "a");
            var self = System.Linq.Expressions.Expression.Convert(c, m.DeclaringType!);
            System.Linq.Expressions.Expression call;
            if (!takesArg) call = System.Linq.Expressions.Expression.Call(self, m);
            else
            {
                var pt = m.GetParameters()[0].ParameterType;
                // For a value type this cast unboxes, which throws on null; reference and nullable
                // parameters accept null as it is.
                System.Linq.Expressions.Expression value = System.Linq.Expressions.Expression.Convert(a, pt);
                // A missing argument reaches a value parameter as its default, as a reflected call would pass it.
                if (pt.IsValueType && Nullable.GetUnderlyingType(pt) == null)
                    value = System.Linq.Expressions.Expression.Condition(
                        System.Linq.Expressions.Expression.Equal(a, System.Linq.Expressions.Expression.Constant(null)),
                        System.Linq.Expressions.Expression.Default(pt), value);
                call = System.Linq.Expressions.Expression.Call(self, m, value);
            }
            // Methods that return a value fit too, since a lambda of a void delegate type drops
            // the result.
            return System.Linq.Expressions.Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
        }
    }

    // Read for every component of every hit: a lookup that takes no lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Target?> Cache = new();

    public static void Send(GameObject go, string method, object? arg)
    {
        if (go.IsDestroyed) return;
        using var snapshot = new Snapshot<Component>(go.Components);
        foreach (var c in snapshot.Items)
        {
            // An earlier receiver may have destroyed this component while the snapshot still holds
            // it.
            if (c.IsDestroyed) continue;
            var target = Find(c.GetType(), method);
            if (target == null) continue;
            // No numeric conversion is made: a boxed int 5 sent to a float parameter skips that
            // component.
            if (target.TakesArg && arg != null && !target.ArgType!.IsInstanceOfType(arg)) continue;
            try { target.Call(c, target.TakesArg ? arg : null); }
            catch (Exception e) { go.World.Report(e, c, "message " + method); }
        }
    }

    /// <summary>
    /// A null Target is cached as well, so a type without the method is searched once, not on every
    /// send.
    /// </summary>
    internal static Target? Find(Type type, string method) =>
        Cache.TryGetValue((type, method), out var t) ? t : Cache.GetOrAdd((type, method), static k => Make(k.Item1, k.Item2));

    private static Target? Make(Type type, string method)
    {
        MethodInfo? found = null;
        // The most derived class declaring a usable method wins. Climbing by hand with
        // DeclaredOnly also reaches private methods of base classes, which reflection on the
        // derived type leaves out.
        for (var k = type; k != null && found == null; k = k.BaseType)
        {
            foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // Within one class, Hit(int) beats Hit() in whichever order they are listed.
                if (ps.Length == 1) { found = m; break; }
                if (ps.Length == 0) found ??= m;
            }
        }
        return found == null ? null : new Target(found, found.GetParameters().Length == 1);
    }
}

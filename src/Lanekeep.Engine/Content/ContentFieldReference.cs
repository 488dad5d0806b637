using System.Numerics;
using System.Reflection;
using System.Text;

namespace Lanekeep.Engine;

/// <summary>
/// The fields a template can set on each component, as the loader sees them, and the modders' reference page
/// written from their <see cref="ContentFieldAttribute"/>s.
/// </summary>
public static class ContentFieldReference
{
    /// <summary>Public fields and settable properties a template can fill, declared on this type itself, in source order.</summary>
    public static IReadOnlyList<MemberInfo> DeclaredMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var fields = type.GetFields(flags).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken);
        var props = type.GetProperties(flags)
            .Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.MetadataToken);
        return fields.Cast<MemberInfo>().Concat(props).ToList();
    }

    /// <summary>Every member a template can fill on the type, its bases' included.</summary>
    public static IEnumerable<MemberInfo> AllMembers(Type type)
    {
        for (var t = type; t != null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            foreach (var m in DeclaredMembers(t)) yield return m;
    }

    /// <summary>The component types a template may name: every concrete component of the assemblies and the engine.</summary>
    public static IReadOnlyList<Type> ComponentTypes(IEnumerable<Assembly> assemblies) =>
        assemblies.Append(typeof(Component).Assembly).Distinct()
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform))
            .ToList();

    /// <summary>
    /// Why a value falls outside the member's documented range ("-2 is below 0 s"), or null when it fits or the
    /// member has no range. Lists are checked number by number.
    /// </summary>
    public static string? RangeFault(MemberInfo m, object? value)
    {
        if (Describe(m) is not { HasRange: true } a || value == null) return null;
        if (value is System.Collections.IEnumerable list and not string)
        {
            foreach (var item in list)
                if (RangeFault(a, item) is { } fault) return fault;
            return null;
        }
        return RangeFault(a, value);
    }

    private static string? RangeFault(ContentFieldAttribute a, object? value)
    {
        double v;
        switch (value)
        {
            case float f: v = f; break;
            case double d: v = d; break;
            case int i: v = i; break;
            default: return null;
        }
        if (a.Admits(v)) return null;
        var unit = string.IsNullOrEmpty(a.Unit) ? "" : " " + a.Unit;
        static string Num(double x) => x.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        if (double.IsNaN(v)) return "not a number";
        return v < a.Min ? $"{Num(v)}{unit} is below the least sensible value, {Num(a.Min)}{unit}"
            : $"{Num(v)}{unit} is above the greatest sensible value, {Num(a.Max)}{unit}";
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static ContentFieldAttribute? Describe(MemberInfo m) => m.GetCustomAttribute<ContentFieldAttribute>();

    /// <summary>
    /// The candidate closest to a misspelt name, or null when none is near enough to be a likely meaning
    /// (a few edits, about a third of the name at most).
    /// </summary>
    public static string? Nearest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates.Distinct().Order(StringComparer.Ordinal))
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) { best = c; bestDistance = d; }
        }
        return best != null && bestDistance <= Math.Max(2, name.Length / 3) ? best : null;
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    /// <summary>Component types and the bases that contribute fields, engine first, each group by name.</summary>
    public static IReadOnlyList<Type> Documented(IEnumerable<Type> componentTypes)
    {
        var all = new HashSet<Type>();
        foreach (var t in componentTypes)
            for (var b = t; b != null && typeof(Component).IsAssignableFrom(b) && b != typeof(Transform); b = b.BaseType)
                if (DeclaredMembers(b).Count > 0) all.Add(b);
        return all.OrderBy(t => t.Assembly == typeof(Component).Assembly ? 0 : 1)
            .ThenBy(t => t.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>The reference page: one table per component with each field's type, unit, range and meaning.</summary>
    public static string Markdown(IEnumerable<Type> componentTypes, string title, string introduction)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(title).Append("\n\n").Append(introduction.Trim()).Append("\n\n");
        foreach (var type in Documented(componentTypes))
        {
            sb.Append("## `").Append(type.Name).Append("`\n\n");
            var bases = new List<string>();
            for (var b = type.BaseType; b != null && typeof(Component).IsAssignableFrom(b); b = b.BaseType)
                if (DeclaredMembers(b).Count > 0) bases.Add($"`{b.Name}`");
            if (bases.Count > 0) sb.Append("Also takes the fields of ").Append(string.Join(", ", bases)).Append(".\n\n");
            sb.Append("| field | value | unit | range | meaning |\n|---|---|---|---|---|\n");
            foreach (var m in DeclaredMembers(type))
            {
                var a = Describe(m);
                sb.Append("| `").Append(m.Name).Append("` | ").Append(Cell(ValueText(MemberType(m))))
                    .Append(" | ").Append(Cell(a?.Unit ?? "")).Append(" | ").Append(Cell(a?.RangeText ?? ""))
                    .Append(" | ").Append(Cell(a?.Description ?? "(undocumented)")).Append(" |\n");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string Cell(string s) => s.Replace("|", "\\|").Replace("\n", " ");

    /// <summary>How a value of the type is written in a template.</summary>
    public static string ValueText(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(float) || t == typeof(double)) return "number";
        if (t == typeof(int)) return "whole number";
        if (t == typeof(bool)) return "true / false";
        if (t == typeof(string)) return "text";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Color)) return "colour \"#RRGGBB\" or [r, g, b, a]";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t).Select(n => $"`{n}`"));
        if (t.IsArray) return "list of " + ValueText(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "list of " + ValueText(t.GetGenericArguments()[0]);
        if (t == typeof(GameObject)) return "template name, or \"#path\" inside this template";
        if (t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return $"\"#path\" to a `{t.Name}`";
        if (t.IsValueType) return $"`{t.Name}` (set by code)";
        return $"name of a `{t.Name}`";
    }
}

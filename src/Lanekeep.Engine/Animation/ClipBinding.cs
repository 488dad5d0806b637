/*
 * Turns a curve's path and property text into a delegate that writes one float into a live object,
 * so the text is resolved at binding and not on every sample. Bind walks the path to a GameObject,
 * then picks a direct setter for a short form or falls back to reflection on a component's
 * members. KeyframeAnimator binds a clip's curves before sampling them, then calls Set with each
 * evaluated value while Owner is not destroyed. Reflection lookups are shared by all bindings
 * through one static, locked cache.
 */
using System.Numerics;
using System.Reflection;

namespace Lanekeep.Engine;

/// <summary>Writes a curve's value into the object and member it names.</summary>
internal sealed class ClipBinding
{
    public required KeyframeCurve Curve;
    public required Action<float> Set;
    /// <summary>The thing written to; the binding is dropped once it is gone.</summary>
    public required EngineObject Owner;

    /// <summary>Resolves a curve against the animated object; null when the object or member is missing.</summary>
    public static ClipBinding? Bind(GameObject root, KeyframeCurve curve)
    {
        var target = FindPath(root, curve.Path);
        if (target == null) return null;
        var t = target.Transform;
        (EngineObject owner, Action<float> set)? b = curve.Property switch
        {
            "position.x" => (t, v => t.LocalPosition = t.LocalPosition with { X = v }),
            "position.y" => (t, v => t.LocalPosition = t.LocalPosition with { Y = v }),
            "position.z" => (t, v => t.LocalPosition = t.LocalPosition with { Z = v }),
            "rotation" => (t, v => t.LocalRotation = v),
            "scale" => (t, v => t.LocalScale = new Vector3(v, v, t.LocalScale.Z)),
            "scale.x" => (t, v => t.LocalScale = t.LocalScale with { X = v }),
            "scale.y" => (t, v => t.LocalScale = t.LocalScale with { Y = v }),
            "active" => (target, v => target.SetActive(v >= 0.5f)),
            "color.r" or "color.g" or "color.b" or "color.a" => ColorBinding(target, curve.Property[^1]),
            "fill" => target.GetComponent<UiImage>() is { } img ? (img, v => img.FillAmount = v) : null,
            _ => MemberBinding(target, curve.Property),
        };
        return b == null ? null : new ClipBinding { Curve = curve, Set = b.Value.set, Owner = b.Value.owner };
    }

    private static GameObject? FindPath(GameObject root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root.Transform;
        foreach (var part in path.Split('/'))
        {
            // Empty segments are skipped, so "/a//b" resolves like "a/b".
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t == null) return null;
        }
        return t.GameObject;
    }

    private static (EngineObject, Action<float>)? ColorBinding(GameObject go, char channel)
    {
        static Color With(Color c, char ch, float v) => ch switch
        {
            'r' => c with { R = v },
            'g' => c with { G = v },
            'b' => c with { B = v },
            _ => c with { A = v },
        };
        // Only the first live sprite, text or UI graphic in component order is bound; later ones
        // keep their colour.
        foreach (var c in go.AllComponents)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case SpriteRenderer s: return (s, v => s.Color = With(s.Color, channel, v));
                case TextRenderer tr: return (tr, v => tr.Color = With(tr.Color, channel, v));
                case UiGraphic g: return (g, v => g.Color = With(g.Color, channel, v));
            }
        }
        return null;
    }

    /// <summary>"Type.Member.Field..." by reflection: the first component whose type (or a base type) has that name.</summary>
    private static (EngineObject, Action<float>)? MemberBinding(GameObject go, string property)
    {
        var parts = property.Split('.');
        if (parts.Length < 2) return null;
        Component? comp = null;
        foreach (var c in go.AllComponents)
        {
            if (c.IsDestroyed) continue;
            // Climbing the base types lets a curve name a base class and still reach a derived
            // component. This name must match in case, unlike the member names after it.
            for (var k = c.GetType(); k != null && comp == null; k = k.BaseType)
                if (k.Name == parts[0]) comp = c;
            if (comp != null) break;
        }
        if (comp == null) return null;
        var chain = MemberChain(comp.GetType(), parts);
        if (chain == null) return null;
        var target = comp;
        return (comp, v => Write(target, chain, 0, v));
    }

    /// <summary>
    /// Keyed by the component's runtime type and the whole property text. Failed lookups are stored
    /// as null, so they are not repeated either.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo[]?> Chains = new();

    private static MemberInfo[]? MemberChain(Type type, string[] parts)
    {
        var key = (type, string.Join('.', parts));
        lock (Chains)
        {
            if (Chains.TryGetValue(key, out var cached)) return cached;
            var list = new List<MemberInfo>();
            var t = type;
            // Starts at 1 because parts[0] is the component type name.
            for (int i = 1; i < parts.Length && t != null; i++)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
                MemberInfo? m = t.GetField(parts[i], flags) ?? (MemberInfo?)t.GetProperty(parts[i], flags);
                if (m == null) { t = null; break; }
                list.Add(m);
                t = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            }
            var leaf = t;
            // Every level must be readable and writable, because Write stores each level back
            // after changing the one below it. The leaf must be one of the four types Write can
            // convert to.
            MemberInfo[]? result = leaf != null && (leaf == typeof(float) || leaf == typeof(double) || leaf == typeof(int) || leaf == typeof(bool))
                && list.All(m => m is FieldInfo || m is PropertyInfo { CanRead: true, CanWrite: true })
                ? list.ToArray() : null;
            Chains[key] = result;
            return result;
        }
    }

    /// <summary>Writes into nested structs by reading each level, changing it and storing it back.</summary>
    private static object Write(object holder, MemberInfo[] chain, int i, float v)
    {
        // Structs arrive boxed, so a change lands in the box and must be stored in the parent. For
        // "SpriteRenderer.Color.A", level 0 reads Color into a box, level 1 sets A in that box,
        // and level 0 then assigns the box to Color.
        var m = chain[i];
        if (i == chain.Length - 1)
        {
            var type = m is FieldInfo lf ? lf.FieldType : ((PropertyInfo)m).PropertyType;
            // Ints round halves away from zero: 2.5 gives 3 and -2.5 gives -3. The last branch can
            // assume bool only because MemberChain admits no other leaf type.
            object value = type == typeof(float) ? v
                : type == typeof(double) ? (double)v
                : type == typeof(int) ? (int)MathF.Round(v, MidpointRounding.AwayFromZero)
                : v >= 0.5f;
            SetMember(holder, m, value);
            return holder;
        }
        var inner = GetMember(holder, m);
        // A null object along the path ends the write with nothing changed.
        if (inner == null) return holder;
        inner = Write(inner, chain, i + 1, v);
        SetMember(holder, m, inner);
        return holder;
    }

    private static object? GetMember(object o, MemberInfo m) => m is FieldInfo f ? f.GetValue(o) : ((PropertyInfo)m).GetValue(o);

    private static void SetMember(object o, MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(o, value);
        else ((PropertyInfo)m).SetValue(o, value);
    }
}

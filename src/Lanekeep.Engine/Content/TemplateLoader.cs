using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanekeep.Engine;

/// <summary>
/// Thrown by a <see cref="TemplateLoader.ValueConverter"/> that recognises a value but finds it wrong. With
/// <see cref="KeepTemplate"/> the fault is only reported and the field takes <see cref="Fallback"/> (a missing
/// sound leaves a unit silent, not absent).
/// </summary>
public sealed class ContentValueException(string message, bool keepTemplate = false, object? fallback = null) : Exception(message)
{
    public bool KeepTemplate { get; } = keepTemplate;
    public object? Fallback { get; } = fallback;
}

/// <summary>A fault in a content file: which file, where in it, and what is wrong.</summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}

/// <summary>
/// Builds template objects from JSON: an object tree with components whose public fields are set by name.
/// References: a field of a component type, Transform or GameObject given as "#path" points inside the
/// template ("#" the root, "#Arm/Head" a descendant); a GameObject given by plain name is another template;
/// sprites, clips and other assets are looked up by name in <see cref="World.Assets"/>.
/// A template may start from another with "base"; components merge by type, children by name.
/// <para>
/// With <see cref="LeaveOutFaulty"/>, a template with any fault (a bad value, a value out of its field's
/// range, a reference that does not resolve) is left out whole: it is not registered, so nothing can make a
/// half-built copy of it. Templates built on it or naming it are left out with it, and that is reported once,
/// against the file at fault.
/// </para>
/// </summary>
public sealed class TemplateLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Type> _types = new();
    private readonly Dictionary<string, int> _layers = new();
    private readonly List<ContentError> _errors = new();
    private readonly Dictionary<string, (string file, JsonObject json)> _sources = new();
    private readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);
    // Templates each template names in its fields, so leaving one out takes its users with it.
    private readonly Dictionary<string, HashSet<string>> _uses = new(StringComparer.Ordinal);
    private string _building = "";

    /// <summary>Name under which <see cref="Refused"/> is registered in the world's assets.</summary>
    public const string RefusedAssetName = "refused templates";

    private readonly Dictionary<int, string> _errorTemplates = new();
    // Files that could not be read or parsed, and templates whose base is probably in one of them.
    private readonly List<string> _unreadFiles = new();
    private readonly Dictionary<string, List<string>> _lostWithFile = new(StringComparer.Ordinal);

    /// <summary>The template that <see cref="Errors"/>[<paramref name="index"/>] made the loader leave out, or null.</summary>
    public string? LeftOutBy(int index) => _errorTemplates.GetValueOrDefault(index);

    /// <summary>Templates left out because of faults: name → the file whose fault it was.</summary>
    public IReadOnlyDictionary<string, string> Refused => _refused;

    /// <summary>
    /// Checks a value once it is read, before it is set: the field's documented range
    /// (<see cref="ContentFieldAttribute"/>) first, then these; each returns why the value makes no sense, or null.
    /// </summary>
    public delegate string? ValueCheck(MemberInfo member, object? value);
    public List<ValueCheck> Checks { get; } = new();

    /// <summary>Beyond this size any number in a template is a slip of the keyboard (the largest shipped is about 21000).</summary>
    public const double AbsurdNumber = 1e6;

    /// <summary>Builds a component that needs more than field values (an armature from its data, say).</summary>
    public Func<GameObject, Type, JsonObject, Action<string>, Component?>? ComponentFactory { get; set; }

    /// <summary>Custom conversion of a JSON value to a field type; return false to fall through.</summary>
    public delegate bool ValueConverter(Type type, JsonNode? node, out object? value);
    public List<ValueConverter> Converters { get; } = new();

    public IReadOnlyList<ContentError> Errors => _errors;

    public TemplateLoader(World world, params Assembly[] componentAssemblies)
    {
        _world = world;
        foreach (var t in ContentFieldReference.ComponentTypes(componentAssemblies)) _types.TryAdd(t.Name, t);
    }

    public void AddLayerName(string name, int layer) => _layers[name] = layer;

    /// <summary>Reads every *.json under the folder; each file holds one template (its "name") or {"templates": [...]}.</summary>
    public void AddFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(folder, path).Replace('\\', '/');
            var text = ContentJson.TryReadFile(path, out var problem);
            if (text == null)
            {
                _errors.Add(new(file, "$", problem!));
                _unreadFiles.Add(file);
            }
            else AddText(file, text);
        }
    }

    public void AddText(string file, string text)
    {
        var root = ContentJson.TryParse(text, out var fault);
        if (root == null) { _errors.Add(new(file, fault.Where, fault.Why)); _unreadFiles.Add(file); return; }
        if (root is not JsonObject obj) { _errors.Add(new(file, "$", $"expected an object, found {ContentJson.KindOf(root)}")); return; }
        if (obj["templates"] is JsonArray many)
        {
            for (int i = 0; i < many.Count; i++)
                if (many[i] is JsonObject t) Register(file, $"$.templates[{i}]", t);
                else _errors.Add(new(file, $"$.templates[{i}]", "expected an object"));
        }
        else Register(file, "$", obj);
    }

    private void Register(string file, string path, JsonObject t)
    {
        if (t["name"]?.GetValueKind() != JsonValueKind.String) { _errors.Add(new(file, path + ".name", "a template needs a name")); return; }
        var name = t["name"]!.GetValue<string>();
        if (_sources.ContainsKey(name)) { _errors.Add(new(file, path + ".name", $"template '{name}' is defined twice")); return; }
        _sources[name] = (file, t);
    }

    /// <summary>Builds every template read so far and registers each in the world's assets as a GameObject.</summary>
    public void Build()
    {
        var resolved = new Dictionary<string, JsonObject>();
        foreach (var name in _sources.Keys) Resolve(name, resolved, new HashSet<string>());

        // Each template's own faults, kept apart until it is known whether they repeat a base's.
        var faults = new Dictionary<string, List<ContentError>>(StringComparer.Ordinal);
        void Collect(string name, int from)
        {
            if (_errors.Count == from) return;
            if (!faults.TryGetValue(name, out var list)) faults[name] = list = new();
            list.AddRange(_errors.Skip(from));
            _errors.RemoveRange(from, _errors.Count - from);
        }

        // Objects first, then fields, so templates can reference each other in any order.
        var built = new List<(string name, string file, GameObject go, JsonObject json)>();
        foreach (var (name, json) in resolved)
        {
            var file = _sources[name].file;
            var go = GameObject.CreateTemplate(name, _world);
            int from = _errors.Count;
            if (BuildObject(file, "$", go, json, isRoot: true, _sources[name].json))
            {
                built.Add((name, file, go, json));
                _world.Assets.Add(name, go);
            }
            else if (_errors.Count == from) Fail(file, "$", "the template could not be built");
            Collect(name, from);
        }
        foreach (var (name, file, go, json) in built)
        {
            int from = _errors.Count;
            _building = name;
            FillTree(file, "$", go, go, json, _sources[name].json);
            _building = "";
            Collect(name, from);
        }
        foreach (var (first, more) in _mild)
            _errors.Add(more == 0 ? first : first with { Message = $"{first.Message} (and {more} more place{(more == 1 ? "" : "s")})" });
        _mild.Clear();
        if (!LeaveOutFaulty)
        {
            foreach (var list in faults.Values) _errors.AddRange(list);
            return;
        }
        // A file that would not read most likely held the template named after it.
        foreach (var file in _unreadFiles)
            if (!_sources.ContainsKey(Path.GetFileNameWithoutExtension(file))) _refused[Path.GetFileNameWithoutExtension(file)] = file;
        foreach (var name in _sources.Keys)
            if (!resolved.ContainsKey(name)) _refused[name] = _sources[name].file;
        Refuse(faults);
    }

    /// <summary>
    /// Leave out every template with a fault, and those built on it or naming it (the game sets this: a
    /// half-built unit can stall a battle). Off, a faulty template keeps the fields that did read (tools).
    /// </summary>
    public bool LeaveOutFaulty { get; set; }

    /// <summary>
    /// Leaves out every template with faults, then every template built on one left out or naming one,
    /// until nothing changes. Faults of a template whose base was left out are dropped: they are the base's
    /// own, reported against the base's file.
    /// </summary>
    private void Refuse(Dictionary<string, List<ContentError>> faults)
    {
        string? BaseOf(string name) => _sources[name].json["base"] is JsonValue v && v.TryGetValue<string>(out var b) && _sources.ContainsKey(b) ? b : null;
        bool Faulty(string name) => faults.ContainsKey(name) || _refused.ContainsKey(name);

        // A template built on a faulty one repeats its faults: the base farthest down the chain answers for it.
        var cause = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in _sources.Keys)
        {
            string? root = Faulty(name) ? name : null;
            var seen = new HashSet<string>(StringComparer.Ordinal) { name };
            for (var b = BaseOf(name); b != null && seen.Add(b); b = BaseOf(b))
                if (Faulty(b)) root = b;
            if (root != null) cause[name] = root;
        }

        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var name in _sources.Keys)
            {
                if (cause.ContainsKey(name)) continue;
                string? by = BaseOf(name) is { } b && cause.ContainsKey(b) ? b
                    : _uses.TryGetValue(name, out var used) ? used.FirstOrDefault(cause.ContainsKey) : null;
                if (by == null) continue;
                cause[name] = cause[by];
                changed = true;
            }
        }

        var followers = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, root) in cause)
        {
            if (name != root)
            {
                if (!followers.TryGetValue(root, out var list)) followers[root] = list = new();
                list.Add(name);
                // Its own faults are the base's, merged in: the base's file reports them.
                faults.Remove(name);
            }
        }

        foreach (var (name, list) in faults)
            foreach (var e in list)
            {
                _errors.Add(e);
                _errorTemplates[_errors.Count - 1] = name;
            }
        foreach (var (file, lost) in _lostWithFile)
        {
            var list = lost.Concat(cause.Where(kv => lost.Contains(kv.Value) && kv.Key != kv.Value).Select(kv => kv.Key)).Distinct().Order(StringComparer.Ordinal).ToList();
            foreach (var name in list) followers.Remove(name);
            _errors.Add(new(file, "$", $"because this file cannot be used, {list.Count} template{(list.Count == 1 ? " is" : "s are")} left out with it: {string.Join(", ", list.Take(8))}{(list.Count > 8 ? $" and {list.Count - 8} more" : "")}"));
        }
        foreach (var (root, list) in followers)
        {
            list.Sort(StringComparer.Ordinal);
            string shown = string.Join(", ", list.Take(8)) + (list.Count > 8 ? $" and {list.Count - 8} more" : "");
            _errors.Add(new(_sources[root].file, "$", $"because template '{root}' is left out, so {(list.Count == 1 ? "is" : "are")} " +
                $"{list.Count} template{(list.Count == 1 ? "" : "s")} built on it or using it: {shown}"));
        }
        foreach (var name in cause.Keys)
        {
            _refused[name] = _sources[cause[name]].file;
            _world.Assets.Remove<GameObject>(name);
        }
        _world.Assets.Add<IReadOnlyDictionary<string, string>>(RefusedAssetName, _refused);
    }

    private JsonObject? Resolve(string name, Dictionary<string, JsonObject> done, HashSet<string> visiting)
    {
        if (done.TryGetValue(name, out var r)) return r;
        if (!_sources.TryGetValue(name, out var src)) return null;
        var json = (JsonObject)src.json.DeepClone();
        if (json["base"] is JsonValue bv && bv.TryGetValue<string>(out var baseName))
        {
            if (!visiting.Add(name)) { _errors.Add(new(src.file, "$.base", $"template '{name}' is its own base")); return null; }
            var b = Resolve(baseName, done, visiting);
            if (b == null)
            {
                // Most likely the base's own file is the one that would not read: that message says it all.
                var lost = _unreadFiles.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == baseName);
                if (lost != null && LeaveOutFaulty)
                {
                    if (!_lostWithFile.TryGetValue(lost, out var list)) _lostWithFile[lost] = list = new();
                    list.Add(name);
                }
                else _errors.Add(new(src.file, "$.base", $"unknown base template '{baseName}'"));
                return null;
            }
            json = Merge((JsonObject)b.DeepClone(), json);
            json.Remove("base");
            json["name"] = name;
        }
        done[name] = json;
        return json;
    }

    private static JsonObject Merge(JsonObject into, JsonObject over)
    {
        foreach (var (key, value) in over)
        {
            if (value is JsonObject vo && into[key] is JsonObject io) { Merge(io, vo); continue; }
            if (key is "components" or "children" && value is JsonArray va && into[key] is JsonArray ia)
            {
                var idKey = key == "components" ? "type" : "name";
                foreach (var item in va)
                {
                    if (item is not JsonObject o) continue;
                    var id = o[idKey]?.ToString();
                    var match = ia.OfType<JsonObject>().FirstOrDefault(x => x[idKey]?.ToString() == id);
                    if (match != null) Merge(match, o);
                    else ia.Add(o.DeepClone());
                }
                continue;
            }
            into[key] = value?.DeepClone();
        }
        return into;
    }

    private bool BuildObject(string file, string path, GameObject go, JsonObject json, bool isRoot, JsonObject? own)
    {
        bool ok = true;
        foreach (var (key, value) in json)
        {
            var p = $"{path}.{key}";
            switch (key)
            {
                case "name": if (!isRoot) go.Name = value?.ToString() ?? go.Name; break;
                case "base": break;
                case "tag": go.Tag = value?.ToString() ?? "Untagged"; break;
                case "active": if (value is JsonValue av && av.TryGetValue<bool>(out var act)) go.SetActive(act); else ok &= Fail(file, p, "expected true or false"); break;
                case "layer":
                    if (value is JsonValue lv && lv.TryGetValue<int>(out var li) && li is >= 0 and < 32) go.Layer = li;
                    else if (value is JsonValue ln && ln.TryGetValue<string>(out var lname) && _layers.TryGetValue(lname, out var named)) go.Layer = named;
                    else ok &= Fail(file, p, "expected a layer number 0..31 or a known layer name");
                    break;
                case "position": if (TryVector3(value, out var pos)) go.Transform.LocalPosition = pos; else ok &= Fail(file, p, "expected [x, y] or [x, y, z]"); break;
                case "rotation": if (TryFloat(value, out var rot)) go.Transform.LocalRotation = rot; else ok &= Fail(file, p, "expected a number"); break;
                case "scale": if (TryVector3(value, out var sc, one: true)) go.Transform.LocalScale = sc; else ok &= Fail(file, p, "expected [x, y] or [x, y, z]"); break;
                case "components":
                    if (value is not JsonArray comps) { ok &= Fail(file, p, "expected a list"); break; }
                    for (int i = 0; i < comps.Count; i++)
                    {
                        var cp = $"{path}.components[{OwnIndex(comps, i, own, "components", "type")}]";
                        if (comps[i] is not JsonObject co || co["type"]?.GetValueKind() != JsonValueKind.String) { ok &= Fail(file, cp, "expected an object with a \"type\""); continue; }
                        var typeName = co["type"]!.GetValue<string>();
                        if (!_types.TryGetValue(typeName, out var type)) { ok &= Fail(file, cp + ".type", $"unknown component '{typeName}'" + DidYouMean(typeName, _types.Keys)); continue; }
                        Component? c = ComponentFactory?.Invoke(go, type, co, msg => Fail(file, cp, msg));
                        if (c == null) go.AttachComponent((Component)Activator.CreateInstance(type)!);
                    }
                    break;
                case "children":
                    if (value is not JsonArray kids) { ok &= Fail(file, p, "expected a list"); break; }
                    for (int i = 0; i < kids.Count; i++)
                    {
                        int at = OwnIndex(kids, i, own, "children", "name");
                        if (kids[i] is not JsonObject ko) { ok &= Fail(file, $"{p}[{at}]", "expected an object"); continue; }
                        var child = GameObject.CreateTemplate(ko["name"]?.ToString() ?? "child", _world);
                        child.Transform.SetParent(go.Transform, worldPositionStays: false);
                        ok &= BuildObject(file, $"{p}[{at}]", child, ko, isRoot: false, OwnItem(own, "children", at, kids, i, "name"));
                    }
                    break;
                default:
                    ok &= Fail(file, p, $"unknown key '{key}'" + DidYouMean(key, ObjectKeys));
                    break;
            }
        }
        return ok;
    }

    private void FillTree(string file, string path, GameObject root, GameObject go, JsonObject json, JsonObject? own)
    {
        if (json["components"] is JsonArray comps)
        {
            var seen = new Dictionary<Type, int>();
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not JsonObject co || co["type"]?.ToString() is not { } tn || !_types.TryGetValue(tn, out var type)) continue;
                int nth = seen.GetValueOrDefault(type);
                seen[type] = nth + 1;
                var c = go.AllComponents.Where(x => x.GetType() == type).ElementAtOrDefault(nth);
                if (c == null) continue;
                foreach (var (key, value) in co)
                {
                    if (key is "type") continue;
                    var p = $"{path}.components[{OwnIndex(comps, i, own, "components", "type")}].{key}";
                    if (key == "enabled")
                    {
                        if (value is JsonValue ev && ev.TryGetValue<bool>(out var en)) c.Enabled = en;
                        else Fail(file, p, "expected true or false");
                        continue;
                    }
                    var member = FindMember(type, key);
                    if (member == null)
                    {
                        if (ComponentFactory != null && FactoryKeys.Contains(key)) continue;
                        Fail(file, p, $"{type.Name} has no public field '{key}'" +
                            DidYouMean(key, ContentFieldReference.AllMembers(type).Select(m => m.Name).Append("enabled")));
                        continue;
                    }
                    var mtype = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                    if (TryConvert(file, p, root, mtype, value, out var v) && CheckValue(file, p, member, v))
                    {
                        if (member is FieldInfo fi) fi.SetValue(c, v);
                        else ((PropertyInfo)member).SetValue(c, v);
                    }
                }
            }
        }
        if (json["children"] is JsonArray kids)
        {
            int ci = 0;
            for (int i = 0; i < kids.Count; i++)
            {
                if (kids[i] is not JsonObject ko) continue;
                if (ci >= go.Transform.ChildCount) break;
                int at = OwnIndex(kids, i, own, "children", "name");
                FillTree(file, $"{path}.children[{at}]", root, go.Transform.GetChild(ci++).GameObject, ko, OwnItem(own, "children", at, kids, i, "name"));
            }
        }
    }

    /// <summary>The field's range, then the extra checks; an open side of a range still refuses absurd numbers.</summary>
    private bool CheckValue(string file, string path, MemberInfo member, object? value)
    {
        if (ContentFieldReference.RangeFault(member, value) is { } fault) return Fail(file, path, fault);
        foreach (var check in Checks)
            if (check(member, value) is { } problem) return Fail(file, path, problem);
        // Where the description leaves a side open, a number past the absurd is still refused on that side.
        var range = ContentFieldReference.Describe(member);
        double lo = range is null || double.IsNegativeInfinity(range.Min) ? -AbsurdNumber : double.NegativeInfinity;
        double hi = range is null || double.IsPositiveInfinity(range.Max) ? AbsurdNumber : double.PositiveInfinity;
        foreach (var n in Numbers(value))
            if (n < lo || n > hi)
                return Fail(file, path, $"{ContentJson.Number(n)} is far outside any sensible value (at most {ContentJson.Number(n < 0 ? lo : hi)} here)");
        return true;
    }

    private static IEnumerable<double> Numbers(object? value)
    {
        switch (value)
        {
            case float f: yield return f; break;
            case double d: yield return d; break;
            case int i: yield return i; break;
            case Vector2 v: yield return v.X; yield return v.Y; break;
            case Vector3 v: yield return v.X; yield return v.Y; yield return v.Z; break;
            case IEnumerable list and not string:
                foreach (var item in list)
                    foreach (var n in Numbers(item)) yield return n;
                break;
        }
    }

    /// <summary>
    /// Where item <paramref name="i"/> of a merged list sits in the file's own list (matched by its type or
    /// name, the same way merging matched it), so a message points at the line the author wrote; items that
    /// only the base has keep their merged place.
    /// </summary>
    private static int OwnIndex(JsonArray merged, int i, JsonObject? own, string key, string idKey)
    {
        if (own?[key] is not JsonArray list || merged[i] is not JsonObject item) return i;
        var id = item[idKey]?.ToString();
        int nth = 0;
        for (int k = 0; k < i; k++)
            if (merged[k] is JsonObject o && o[idKey]?.ToString() == id) nth++;
        for (int k = 0, seen = 0; k < list.Count; k++)
            if (list[k] is JsonObject o && o[idKey]?.ToString() == id && seen++ == nth) return k;
        return i;
    }

    private static JsonObject? OwnItem(JsonObject? own, string key, int at, JsonArray merged, int i, string idKey) =>
        own?[key] is JsonArray list && at < list.Count && list[at] is JsonObject o && merged[i] is JsonObject m
        && o[idKey]?.ToString() == m[idKey]?.ToString() ? o : null;

    /// <summary>Keys a factory consumes itself (e.g. "armature") and that are not fields.</summary>
    public HashSet<string> FactoryKeys { get; } = new();

    private static MemberInfo? FindMember(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (f != null && !f.IsInitOnly) return f;
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.CanWrite && p.SetMethod!.IsPublic) return p;
        return null;
    }

    private bool TryConvert(string file, string path, GameObject root, Type t, JsonNode? node, out object? value)
    {
        value = null;
        try
        {
            foreach (var conv in Converters)
                if (conv(t, node, out value)) return true;
        }
        catch (ContentValueException e)
        {
            if (!e.KeepTemplate) return Fail(file, path, e.Message);
            Mild(file, path, e.Message);
            value = e.Fallback;
            return true;
        }
        var nullable = Nullable.GetUnderlyingType(t);
        // An explicit null is always a slip: leaving the key out keeps the default.
        if (node == null) return Fail(file, path, $"expected {Expected(nullable ?? t)}, found null (leave the key out to keep the default)");
        if (nullable != null) t = nullable;

        if (t == typeof(float)) { if (TryFloat(node, out var f)) { value = f; return true; } return Fail(file, path, "expected a number"); }
        if (t == typeof(double)) { if (TryFloat(node, out var f)) { value = (double)f; return true; } return Fail(file, path, "expected a number"); }
        if (t == typeof(int)) { if (node is JsonValue v && v.TryGetValue<int>(out var i)) { value = i; return true; } if (TryFloat(node, out var fi) && fi == MathF.Round(fi)) { value = (int)fi; return true; } return Fail(file, path, "expected a whole number"); }
        if (t == typeof(bool)) { if (node is JsonValue v && v.TryGetValue<bool>(out var b)) { value = b; return true; } return Fail(file, path, "expected true or false"); }
        if (t == typeof(string)) { if (node is JsonValue v && v.TryGetValue<string>(out var s)) { value = s; return true; } return Fail(file, path, "expected a string"); }
        if (t.IsEnum)
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var s) && Enum.TryParse(t, s, out var e)) { value = e; return true; }
            if (node is JsonValue n && n.TryGetValue<int>(out var i) && Enum.IsDefined(t, i)) { value = Enum.ToObject(t, i); return true; }
            return Fail(file, path, $"expected one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(Vector2)) { if (TryVector3(node, out var v3)) { value = new Vector2(v3.X, v3.Y); return true; } return Fail(file, path, "expected [x, y]"); }
        if (t == typeof(Vector3)) { if (TryVector3(node, out var v3)) { value = v3; return true; } return Fail(file, path, "expected [x, y, z]"); }
        if (t == typeof(Color))
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var hex))
            {
                try { value = Color.FromHex(hex); return true; } catch (FormatException e) { return Fail(file, path, e.Message); }
            }
            if (node is JsonArray a && a.Count is 3 or 4 && a.All(x => TryFloat(x, out _)))
            {
                float F(int i) { TryFloat(a[i], out var x); return x; }
                value = new Color(F(0), F(1), F(2), a.Count == 4 ? F(3) : 1f);
                return true;
            }
            return Fail(file, path, "expected \"#RRGGBB\" or [r, g, b, a]");
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (node is not JsonArray arr) return Fail(file, path, "expected a list");
            var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(et))!;
            bool ok = true;
            for (int i = 0; i < arr.Count; i++)
            {
                if (TryConvert(file, $"{path}[{i}]", root, et, arr[i], out var item)) list.Add(item);
                else ok = false;
            }
            if (t.IsArray)
            {
                var array = Array.CreateInstance(et, list.Count);
                list.CopyTo(array, 0);
                value = array;
            }
            else value = list;
            return ok;
        }
        if (node is JsonValue rv && rv.TryGetValue<string>(out var refName))
        {
            if (refName.StartsWith('#'))
            {
                var target = FindInTree(root, refName[1..]);
                if (target == null) return Fail(file, path, $"no object '{refName}' in this template");
                if (t == typeof(GameObject)) { value = target; return true; }
                if (t == typeof(Transform)) { value = target.Transform; return true; }
                if (typeof(Component).IsAssignableFrom(t))
                {
                    var c = target.AllComponents.FirstOrDefault(t.IsInstanceOfType);
                    if (c == null) return Fail(file, path, $"object '{refName}' has no {t.Name} component");
                    value = c;
                    return true;
                }
            }
            if (t == typeof(GameObject))
            {
                var tpl = _world.Assets.Load<GameObject>(refName);
                if (tpl == null)
                    return Fail(file, path, _refused.ContainsKey(refName) ? $"template '{refName}' is left out (see its own fault)" : $"unknown template '{refName}'");
                _uses.TryAdd(_building, new HashSet<string>(StringComparer.Ordinal));
                _uses[_building].Add(refName);
                value = tpl;
                return true;
            }
            var load = typeof(Assets).GetMethod(nameof(Assets.Load))!.MakeGenericMethod(t);
            if (t.IsClass && !typeof(EngineObject).IsAssignableFrom(t))
            {
                var asset = load.Invoke(_world.Assets, new object[] { refName });
                if (asset == null && t == typeof(AudioClip))
                {
                    // A unit without one of its sounds still plays.
                    Mild(file, path, $"unknown AudioClip '{refName}': no sound of that name, the unit stays silent there");
                    return true;
                }
                if (asset == null)
                    return Fail(file, path, $"unknown {t.Name} '{refName}'" + (AssetWord(t) != t.Name ? $": no {AssetWord(t)} of that name" : ""));
                value = asset;
                return true;
            }
        }
        return Fail(file, path, $"expected {Expected(t)}, found {ContentJson.KindOf(node)}");
    }

    /// <summary>What a field of this type takes, in JSON's words.</summary>
    private static string Expected(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a string";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Color)) return "\"#RRGGBB\" or [r, g, b, a]";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "a list";
        if (t == typeof(GameObject)) return "a template name or \"#path\" to an object of this template";
        if (t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return "\"#path\" to an object of this template";
        return $"the name of {(AssetWord(t) is var w && "aeiou".Contains(w[0]) ? "an" : "a")} {AssetWord(t)}";
    }

    /// <summary>Asset kinds as content authors know them.</summary>
    private static string AssetWord(Type t) => t.Name switch
    {
        "AudioClip" => "sound",
        "Sprite" => "image",
        "SpriteSheet" => "numbered image set",
        "KeyframeClip" => "animation clip",
        "ArmatureData" => "armature",
        "GameObject" => "template",
        _ => t.Name,
    };

    private static GameObject? FindInTree(GameObject root, string path)
    {
        if (path is "" or ".") return root;
        var t = root.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t.GameObject;
    }

    private static readonly string[] ObjectKeys = { "name", "base", "tag", "active", "layer", "position", "rotation", "scale", "components", "children" };

    /// <summary>"; did you mean 'x'?" for the nearest real name, or nothing when none is close.</summary>
    private static string DidYouMean(string given, IEnumerable<string> names) =>
        ContentFieldReference.Nearest(given, names) is { } near ? $"; did you mean '{near}'?" : "";

    // Faults that leave the template in: told once per message, with how many other places share it.
    private readonly List<(ContentError first, int more)> _mild = new();

    private void Mild(string file, string path, string message)
    {
        int i = _mild.FindIndex(m => m.first.Message == message);
        if (i < 0) _mild.Add((new ContentError(file, path, message), 0));
        else _mild[i] = (_mild[i].first, _mild[i].more + 1);
    }

    private bool Fail(string file, string path, string message)
    {
        _errors.Add(new ContentError(file, path, message));
        return false;
    }

    private static bool TryFloat(JsonNode? n, out float f)
    {
        f = 0;
        if (n is not JsonValue v) return false;
        if (v.TryGetValue<double>(out var d)) { f = (float)d; return float.IsFinite(f); }
        if (v.TryGetValue<float>(out f)) return float.IsFinite(f);
        if (v.TryGetValue<int>(out var i)) { f = i; return true; }
        if (v.TryGetValue<long>(out var l)) { f = l; return true; }
        if (v.TryGetValue<decimal>(out var m)) { f = (float)m; return true; }
        return false;
    }

    private static bool TryVector3(JsonNode? n, out Vector3 v, bool one = false)
    {
        v = one ? Vector3.One : Vector3.Zero;
        if (n is not JsonArray a || a.Count is < 2 or > 3) return false;
        if (!TryFloat(a[0], out var x) || !TryFloat(a[1], out var y)) return false;
        float z = one ? 1 : 0;
        if (a.Count == 3 && !TryFloat(a[2], out z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }
}

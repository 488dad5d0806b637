using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanekeep.Engine;

/// <summary>
/// The loaded armatures by name. Registered in a world's assets (each <see cref="ArmatureData"/> under its name,
/// so templates and <c>Objects.Load&lt;ArmatureData&gt;</c> find them) and able to make armature objects.
/// </summary>
public sealed class ArmatureLibrary
{
    /// <summary>Name under which the library itself sits in <see cref="World.Assets"/>.</summary>
    public const string AssetName = "armatures";

    private readonly Dictionary<string, ArmatureData> _items = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public List<ContentError> Errors { get; } = new();

    /// <summary>Names in load order (files sorted by path).</summary>
    public IReadOnlyList<string> Names => _order;
    public int Count => _order.Count;

    public ArmatureData? Get(string name) => _items.TryGetValue(name, out var d) ? d : null;

    public void Add(ArmatureData data)
    {
        if (!_items.ContainsKey(data.Name)) _order.Add(data.Name);
        _items[data.Name] = data;
    }

    /// <summary>Loads every armature under the folder; faults are in <see cref="Errors"/>, never thrown.</summary>
    public static ArmatureLibrary LoadFolder(string folder)
    {
        var loader = new ArmatureLoader();
        loader.AddFolder(folder);
        return FromLoader(loader);
    }

    public static ArmatureLibrary FromLoader(ArmatureLoader loader)
    {
        var lib = new ArmatureLibrary();
        foreach (var d in loader.Load()) lib.Add(d);
        lib.Errors.AddRange(loader.Errors);
        return lib;
    }

    /// <summary>The library a world was given by <see cref="RegisterIn"/>.</summary>
    public static ArmatureLibrary? Of(World world) => world.Assets.Load<ArmatureLibrary>(AssetName);

    public void RegisterIn(World world)
    {
        world.Assets.Add(AssetName, this);
        foreach (var name in _order) world.Assets.Add(name, _items[name]);
    }

    /// <summary>Makes an armature object by name (a template when asked); null for an unknown name.</summary>
    public Armature? Create(World world, string name, Transform? parent = null, bool template = false)
    {
        var data = Get(name);
        return data == null ? null : Armature.Create(world, data, parent, template);
    }

    /// <summary>Makes an armature object by name in the current world.</summary>
    public Armature? Instantiate(string name, Transform? parent = null) =>
        Create(World.Current ?? throw new InvalidOperationException("no current world"), name, parent);

    /// <summary>
    /// Lets templates write <c>{ "type": "Armature", "armature": "Drubb" }</c>. The parts are made when a copy
    /// wakes, so the template's own children stay exactly those it lists.
    /// </summary>
    public void InstallTemplateFactory(TemplateLoader templates)
    {
        var previous = templates.ComponentFactory;
        templates.FactoryKeys.Add("armature");
        templates.ComponentFactory = (go, type, json, fail) =>
        {
            if (type != typeof(Armature)) return previous?.Invoke(go, type, json, fail);
            var arm = go.AddComponent<Armature>();
            if (!json.TryGetPropertyValue("armature", out var node) || node == null) return arm;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                var name = v.GetValue<string>();
                var data = Get(name);
                if (data == null)
                    fail(Errors.FirstOrDefault(e => Path.GetFileNameWithoutExtension(e.File) == name) is { } own
                        ? $"armature: armature '{name}' could not be loaded (see armatures/{own.File})"
                        : $"armature: unknown armature '{name}'");
                else arm.Data = data;
            }
            else fail("armature: expected an armature name");
            return arm;
        };
    }
}

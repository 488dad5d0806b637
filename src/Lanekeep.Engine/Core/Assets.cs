/*
 * Stores each item under its name and the type argument it was added with, so one name can serve
 * several types; the static short forms look up the current world afresh on each call.
 */
namespace Lanekeep.Engine;

/// <summary>Resources loaded by name: templates, sprites, sprite sheets, clips, anything the content loader registers.</summary>
public sealed class Assets
{
    private readonly Dictionary<(Type, string), object> _items = new();

    public void Add<T>(string name, T item) where T : class => _items[(typeof(T), name)] = item;

    /// <summary>
    /// Matches the exact type argument, not the item's runtime type: after Add&lt;Base&gt;("a",
    /// derived), Load&lt;Derived&gt;("a") gives null.
    /// </summary>
    public T? Load<T>(string name) where T : class =>
        _items.TryGetValue((typeof(T), name), out var o) ? (T)o : null;

    public bool Remove<T>(string name) where T : class => _items.Remove((typeof(T), name));

    public bool Contains<T>(string name) where T : class => _items.ContainsKey((typeof(T), name));

    /// <summary>
    /// Evaluated lazily over the live dictionary, so adding a new key during enumeration throws;
    /// copy the names first.
    /// </summary>
    public IEnumerable<string> Names<T>() where T : class =>
        _items.Keys.Where(k => k.Item1 == typeof(T)).Select(k => k.Item2);
}

/// <summary>Short forms for the current world, as components use them.</summary>
public static class Objects
{
    private static World W => World.Current ?? throw new InvalidOperationException("no current world");

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3? position = null, float? rotation = null, Transform? parent = null) =>
        W.Instantiate(template, position, rotation, parent);

    /// <summary>
    /// Bypasses W, so with no current world this does nothing where the other short forms throw.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current?.Destroy(obj, delay);
    public static GameObject? FindWithTag(string tag) => W.FindWithTag(tag);
    public static List<GameObject> FindAllWithTag(string tag) => W.FindAllWithTag(tag);
    public static T? Load<T>(string name) where T : class => W.Assets.Load<T>(name);
    public static void LoadScene(string name) => W.LoadScene(name);
    public static string ActiveSceneName => W.ActiveSceneName;
}

using System.Collections;

namespace Lanekeep.Engine;

/// <summary>
/// The scene's live components of the types someone asked for, kept up as components join and leave, so a
/// frame that needs "every cell" or "every panel" does not walk the whole scene. A type is only tracked from
/// its first query on (that query walks the scene once); types nobody asks for cost one failed lookup per
/// component added.
/// </summary>
internal sealed class TypeIndex
{
    private readonly Dictionary<Type, IList> _byType = new();

    public IReadOnlyList<T> Of<T>(World world) where T : Component
    {
        if (_byType.TryGetValue(typeof(T), out var known)) return (List<T>)known;
        if (!typeof(T).IsSealed) throw new ArgumentException($"{typeof(T).Name} is not sealed: only exact types are tracked");
        var list = new List<T>(world.FindAll<T>());
        _byType[typeof(T)] = list;
        return list;
    }

    public void Added(Component c)
    {
        if (_byType.Count > 0 && _byType.TryGetValue(c.GetType(), out var list) && !list.Contains(c)) list.Add(c);
    }

    public void Removed(Component c)
    {
        if (_byType.Count > 0 && _byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    public void Clear()
    {
        foreach (var list in _byType.Values) list.Clear();
    }
}

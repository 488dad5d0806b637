namespace Lanekeep.Engine;

/// <summary>Objects by tag, in creation order, so tag searches do not walk the whole scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new();

    public void Add(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        // Keep creation order even when a tag is set later.
        int i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > go.InstanceId) i--;
        list.Insert(i, go);
    }

    public void Remove(GameObject go, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list)) list.Remove(go);
    }

    public void Move(GameObject go, string from, string to)
    {
        Remove(go, from);
        Add(go, to);
    }

    public GameObject? First(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var g in list) if (!g.IsDestroyed && g.ActiveInHierarchy) return g;
        return null;
    }

    public List<GameObject> All(string tag)
    {
        var result = new List<GameObject>();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var g in list) if (!g.IsDestroyed && g.ActiveInHierarchy) result.Add(g);
        return result;
    }
}

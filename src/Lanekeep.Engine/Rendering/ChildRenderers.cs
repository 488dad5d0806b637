namespace Lanekeep.Engine;

/// <summary>
/// The first renderer of each direct child of an object, looked up again only for a child that is new or whose
/// components changed: tinting every part of a unit each frame must not search every part each frame.
/// </summary>
public sealed class ChildRenderers
{
    private Transform[] _children = [];
    private int[] _versions = [];
    private Renderer?[] _renderers = [];
    private int _count;
    private Transform? _parent;
    private int _parentVersion;

    /// <summary>The last <see cref="Of"/> looked a child up afresh (a new, removed or changed part).</summary>
    public bool Changed { get; private set; }

    /// <summary>The renderers (null where a child has none), index for index with the children of <paramref name="parent"/>.</summary>
    public ReadOnlySpan<Renderer?> Of(Transform parent)
    {
        // Nothing about the children changed since the last look: no need to visit them.
        if (ReferenceEquals(parent, _parent) && parent.ChildrenVersion == _parentVersion)
        {
            Changed = false;
            return _renderers.AsSpan(0, _count);
        }
        _parent = parent;
        _parentVersion = parent.ChildrenVersion;
        var list = parent.ChildList;
        int n = list.Count;
        Changed = n != _count;
        if (_children.Length < n)
        {
            Array.Resize(ref _children, n);
            Array.Resize(ref _versions, n);
            Array.Resize(ref _renderers, n);
        }
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            var go = t.GameObject;
            if (i < _count && ReferenceEquals(_children[i], t) && _versions[i] == go.ComponentsVersion) continue;
            _children[i] = t;
            _versions[i] = go.ComponentsVersion;
            _renderers[i] = go.GetComponent<Renderer>();
            Changed = true;
        }
        for (int i = n; i < _count; i++) { _children[i] = null!; _renderers[i] = null; }
        _count = n;
        return _renderers.AsSpan(0, n);
    }
}

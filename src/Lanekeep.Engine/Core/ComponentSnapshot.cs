using System.Buffers;

namespace Lanekeep.Engine;

/// <summary>
/// An object's components as they are now, in a pooled array: receivers may add or remove components while
/// they are called, and a call for every hit or contact must not copy the list each time.
/// </summary>
internal readonly ref struct ComponentSnapshot
{
    private readonly Component[] _array;
    public readonly ReadOnlySpan<Component> Items;

    public ComponentSnapshot(GameObject go)
    {
        int n = go.Components.Count;
        _array = ArrayPool<Component>.Shared.Rent(n);
        go.Components.CopyTo(_array);
        Items = _array.AsSpan(0, n);
    }

    public void Dispose() => ArrayPool<Component>.Shared.Return(_array, clearArray: true);
}

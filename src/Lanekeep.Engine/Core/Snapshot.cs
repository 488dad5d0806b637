using System.Buffers;

namespace Lanekeep.Engine;

/// <summary>
/// A list as it is now, in a pooled array: what is called while walking it may add or remove entries (a
/// component, a child), and walks that happen for every hit, contact or new object must not copy each time.
/// </summary>
internal readonly ref struct Snapshot<T>
{
    private readonly T[] _array;
    public readonly ReadOnlySpan<T> Items;

    public Snapshot(List<T> list)
    {
        int n = list.Count;
        _array = ArrayPool<T>.Shared.Rent(n);
        list.CopyTo(_array);
        Items = _array.AsSpan(0, n);
    }

    public void Dispose() => ArrayPool<T>.Shared.Return(_array, clearArray: true);
}

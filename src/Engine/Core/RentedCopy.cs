using System.Buffers;

namespace Engine;

/// <summary>
/// A list copied into a rented array, given back on dispose: for walking a list that the callbacks
/// of the walk may change, without leaving garbage behind.
/// </summary>
internal readonly ref struct RentedCopy<T>
{
    private readonly T[] _items;

    public RentedCopy(List<T> source)
    {
        Count = source.Count;
        _items = ArrayPool<T>.Shared.Rent(Count);
        source.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}

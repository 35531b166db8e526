namespace Gatefall.Platform.Rendering;

/// <summary>An unordered list of renderers with constant-time add and remove (swap with the last).</summary>
/// <remarks>Main thread only; iterate by index, never while adding or removing.</remarks>
public sealed class RenderList<T> where T : Renderer
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Add(T item)
    {
        if (item.SceneSlot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.SceneSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.SceneSlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item)) return;
        var last = _items[--Count];
        _items[slot] = last;
        last.SceneSlot = slot;
        _items[Count] = null!;
        item.SceneSlot = -1;
    }
}

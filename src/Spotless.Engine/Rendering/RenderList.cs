namespace Spotless.Engine;

/// <summary>Something a <see cref="RenderList{T}"/> can hold: it keeps its own slot so removal is O(1).</summary>
internal interface IRenderListItem
{
    int RenderSlot { get; set; }
}

/// <summary>
/// Unordered list of live render components of one kind. Add and remove swap with the last element, so the
/// order is not load order: code that needs load order (the main camera) compares sequence numbers.
/// </summary>
public sealed class RenderList<T> where T : Component
{
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<T> Items => new(_items, 0, _count);
    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        var r = (IRenderListItem)item;
        if (r.RenderSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = item;
        r.RenderSlot = _count++;
    }

    // Room is held for every item the world holds, shown or not, from when it joins the world: a burst of
    // parked items shown at once (a sale's coins) never grows the list mid-play.
    private int _held;
    private const int HeldRoom = 32; // for the few made mid-play

    internal void Hold()
    {
        if (++_held + HeldRoom > _items.Length) Array.Resize(ref _items, Math.Max(_held + HeldRoom, _items.Length * 2));
    }

    internal void Release() => _held--;

    internal void Remove(T item)
    {
        var r = (IRenderListItem)item;
        int i = r.RenderSlot;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], item)) return;
        var last = _items[--_count];
        _items[i] = last;
        ((IRenderListItem)last).RenderSlot = i;
        _items[_count] = null!;
        r.RenderSlot = -1;
    }
}

using System.Collections;

namespace Trailgrit.Platform.Core;

/// <summary>A member of a <see cref="SlottedList{T}"/>: it carries its own index there, −1 while out.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// A list whose members remember their index in it, so joining and leaving never search: the live
/// sources of the mixer, the live renderers of the drawing. A leaver's gap is closed either by
/// shifting the rest down, which keeps their order, or by moving the last member into it, which
/// costs the same however long the list is.
/// </summary>
internal sealed class SlottedList<T>(bool keepOrder) : IReadOnlyList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>Adds a member at the end; one already in stays where it is.</summary>
    public void Add(T item)
    {
        if (item.Slot >= 0)
            return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    /// <summary>Makes room for this many members, so that adding up to them allocates nothing.</summary>
    public void EnsureCapacity(int capacity) => _items.EnsureCapacity(capacity);

    /// <summary>Takes a member out; one not in is ignored.</summary>
    public void Remove(T item)
    {
        var slot = item.Slot;
        if (slot < 0 || slot >= _items.Count || _items[slot] != item)
            return;
        if (keepOrder)
        {
            _items.RemoveAt(slot);
            for (var i = slot; i < _items.Count; i++)
                _items[i].Slot = i;
        }
        else
        {
            var last = _items[^1];
            _items[slot] = last;
            last.Slot = slot;
            _items.RemoveAt(_items.Count - 1);
        }
        item.Slot = -1;
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

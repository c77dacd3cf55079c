namespace Tenpin.Engine;

/// <summary>Something kept in a <see cref="SlotList{T}"/>: the list writes where it keeps it (-1 when out).</summary>
internal interface ISlotted
{
    int moduleSlot { get; set; }
}

/// <summary>
/// The members a module steps each frame, in the order they joined. Each member knows its slot, so
/// joining and leaving cost nothing per member; a leave during a pass only empties its slot (members
/// that join during a pass wait for the next one), and <see cref="Compact"/> closes the gaps after it.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T?> items = new();
    private bool anyRemoved;

    public int Count { get; private set; }

    /// <summary>The slots a pass starting now walks (emptied slots included).</summary>
    public int Slots => items.Count;

    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (item.moduleSlot >= 0) return;
        item.moduleSlot = items.Count;
        items.Add(item);
        Count++;
    }

    public void Remove(T item)
    {
        int i = item.moduleSlot;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        items[i] = null;
        item.moduleSlot = -1;
        anyRemoved = true;
        Count--;
    }

    public void Compact()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var d = items[r];
            if (d is null) continue;
            d.moduleSlot = w;
            items[w++] = d;
        }
        items.RemoveRange(w, items.Count - w);
    }
}

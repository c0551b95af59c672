namespace Engine;

/// <summary>
/// Components that take one callback, in the order they went live. Removal leaves a hole that is
/// closed after the pass, so a callback may add or remove components while the list is walked.
/// </summary>
internal sealed class ComponentList
{
    Component?[] items = new Component?[64];
    int count;
    int holes;

    public int Count => count;

    /// <summary>The slot whose callback runs now, during a walk: where the walk resumes after a throw.</summary>
    public int Cursor;

    public Component? this[int index] => items[index];

    /// <summary>The backing array, valid up to Count until the next Add.</summary>
    public Component?[] Items => items;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes, keeping order; each moved component learns its new slot.</summary>
    public void Compact(Func<Component, SlotRef> slotOf)
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            slotOf(c).Set(w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>Lets Compact write a component's slot field without knowing which list it is.</summary>
    public readonly struct SlotRef(Component c, int which)
    {
        public void Set(int slot)
        {
            switch (which)
            {
                case 0: c.UpdateSlot = slot; break;
                case 1: c.LateUpdateSlot = slot; break;
                case 2: c.FixedUpdateSlot = slot; break;
                default: c.NoticeSlot = slot; break;
            }
        }
    }
}

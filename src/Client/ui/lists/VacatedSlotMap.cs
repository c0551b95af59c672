namespace CvUIFrameWork;

/// <summary>
/// A map visited in order of addition, except that a key added after removals takes the most recently vacated place
/// first. Clearing it starts plain order of addition again.
/// </summary>
internal sealed class VacatedSlotMap<TKey, TValue> where TKey : notnull
{
    readonly Dictionary<TKey, int> places;
    readonly List<(TKey key, TValue value, bool used)> slots = new();
    readonly Stack<int> vacated = new();

    public VacatedSlotMap(IEqualityComparer<TKey> comparer) => places = new Dictionary<TKey, int>(comparer);

    public int Count => places.Count;

    public bool ContainsKey(TKey key) => places.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (places.TryGetValue(key, out var at))
        {
            value = slots[at].value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Adds a key not yet present, in the place vacated last, else at the end.</summary>
    public void Add(TKey key, TValue value)
    {
        var entry = (key, value, true);
        if (vacated.TryPop(out var at)) slots[at] = entry;
        else
        {
            at = slots.Count;
            slots.Add(entry);
        }
        places.Add(key, at);
    }

    public bool Remove(TKey key)
    {
        if (!places.Remove(key, out var at)) return false;
        slots[at] = default;
        vacated.Push(at);
        return true;
    }

    public void Clear()
    {
        places.Clear();
        slots.Clear();
        vacated.Clear();
    }

    /// <summary>The entries in the map's order.</summary>
    public IEnumerable<(TKey Key, TValue Value)> Entries
    {
        get
        {
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].used) yield return (slots[i].key, slots[i].value);
        }
    }

    /// <summary>The entries as they are now, safe to change the map while going through them.</summary>
    public List<(TKey Key, TValue Value)> Snapshot() => Entries.ToList();

    /// <summary>The entry just before the key's in the map's order, or, when the key's is first, the first other entry.</summary>
    public bool TryGetNeighbour(TKey key, out TValue neighbour)
    {
        neighbour = default!;
        if (!places.TryGetValue(key, out var at)) return false;
        for (var i = at - 1; i >= 0; i--)
            if (slots[i].used)
            {
                neighbour = slots[i].value;
                return true;
            }
        for (var i = at + 1; i < slots.Count; i++)
            if (slots[i].used)
            {
                neighbour = slots[i].value;
                return true;
            }
        return false;
    }
}

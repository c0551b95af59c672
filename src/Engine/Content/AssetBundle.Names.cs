namespace Engine;

// The bundle's two name tables: open-addressed arrays of asset indexes, searched with the name's text against the
// assets' own paths, so that no name needs a string or a dictionary entry of its own. Names compare without regard
// to case.
public sealed partial class AssetBundle
{
    const int FileNameForm = 0, BareNameForm = 1;

    // Asset index + 1 by path; 0 marks a free slot.
    readonly int[] pathSlots;

    // Asset index * 2 + form + 1 by file name (form 0) and by file name without extension (form 1); negative where two
    // assets share the name, which only their paths then reach.
    readonly int[] nameSlots;

    /// <summary>Slots for the keys at half load, a power of two so that a hash masks into them (the zip directory's table too).</summary>
    internal static int SlotCount(int keys) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(2, 2 * keys));

    static int Hash(ReadOnlySpan<char> name) => string.GetHashCode(name, StringComparison.OrdinalIgnoreCase) & int.MaxValue;

    static bool Same(ReadOnlySpan<char> a, ReadOnlySpan<char> b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    int FindPath(ReadOnlySpan<char> path) => FindPath(pathSlots, paths, path);

    static int FindPath(int[] slots, string[] paths, ReadOnlySpan<char> path)
    {
        var mask = slots.Length - 1;
        for (var slot = Hash(path) & mask; slots[slot] != 0; slot = (slot + 1) & mask)
            if (Same(paths[slots[slot] - 1], path)) return slots[slot] - 1;
        return -1;
    }

    /// <summary>Adds the asset's path to the table; false when another asset has it already.</summary>
    static bool AddPath(int[] slots, string[] paths, int asset)
    {
        var mask = slots.Length - 1;
        var slot = Hash(paths[asset]) & mask;
        for (; slots[slot] != 0; slot = (slot + 1) & mask)
            if (Same(paths[slots[slot] - 1], paths[asset])) return false;
        slots[slot] = asset + 1;
        return true;
    }

    ReadOnlySpan<char> FileName(int asset) => otherNames?[asset] ?? paths[asset].AsSpan(paths[asset].LastIndexOf('/') + 1);

    ReadOnlySpan<char> NameOf(int code) =>
        code % 2 == FileNameForm ? FileName(code / 2) : Path.GetFileNameWithoutExtension(FileName(code / 2));

    int FindName(ReadOnlySpan<char> name)
    {
        var mask = nameSlots.Length - 1;
        for (var slot = Hash(name) & mask; nameSlots[slot] != 0; slot = (slot + 1) & mask)
        {
            var code = Math.Abs(nameSlots[slot]) - 1;
            if (Same(NameOf(code), name)) return nameSlots[slot] > 0 ? code / 2 : -1;
        }
        return -1;
    }

    void AddName(int asset, int form)
    {
        var code = asset * 2 + form;
        var name = NameOf(code);
        var mask = nameSlots.Length - 1;
        var slot = Hash(name) & mask;
        for (; nameSlots[slot] != 0; slot = (slot + 1) & mask)
        {
            var other = Math.Abs(nameSlots[slot]) - 1;
            if (!Same(NameOf(other), name)) continue;
            if (other / 2 != asset) nameSlots[slot] = -(other + 1);
            return;
        }
        nameSlots[slot] = code + 1;
    }
}

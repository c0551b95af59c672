using System.Numerics;

namespace MarchSystem;

/// <summary>
/// One placement's changes, soldier by soldier, or a full picture of every soldier. A formation keeps one batch
/// and refills it for every placement; its items are handed out again in order, so a steady march allocates nothing.
/// </summary>
public sealed class CharGroupEventParams_UpdateTransform : CharGroupEventParams
{
    /// <summary>One soldier's values in the batch; the dirty flags say which of them this batch changed.</summary>
    public sealed class Item
    {
        public int id;
        public int modelId;
        public bool visibleDirty;
        public bool isVisible;
        public bool posDirty;
        public Vector3 pos;
        public bool quaDirty;
        public Quaternion qua;
        public Vector3 scale;

        public void SetVisible(bool vis)
        {
            isVisible = vis;
            visibleDirty = true;
        }

        public void SetPosition(Vector3 p)
        {
            pos = p;
            posDirty = true;
        }

        public void SetRotation(Quaternion q)
        {
            qua = q;
            quaDirty = true;
        }

        public void SetScale(Vector3 s) => scale = s;

        public void Clear() => visibleDirty = posDirty = quaDirty = false;
    }

    public readonly List<Item> dataPool = new();
    public int allocItemIndex;
    public Vector3 rootPos;

    /// <summary>A full picture: every soldier with all values.</summary>
    public bool isInit;

    /// <summary>The soldiers touched in this batch, in the order first touched; <see cref="GetItem"/> finds one by id.</summary>
    public readonly List<Item> updateList = new();

    /// <summary>The touched items by soldier id: ids are the formation's 1..N, so an array serves as the map.</summary>
    Item?[] itemById = new Item?[16];

    /// <summary>What soldiers that (re)appear play: set by a full picture, kept until the next; null for none.</summary>
    public string? anim;

    public bool animLoop;

    /// <summary>Starts a new batch; the animation and the root stay.</summary>
    public void Clear()
    {
        foreach (var item in updateList) itemById[item.id] = null;
        updateList.Clear();
        isInit = false;
        allocItemIndex = 0;
    }

    public Item AllocItem(int id)
    {
        if (allocItemIndex == dataPool.Count) dataPool.Add(new Item());
        var item = dataPool[allocItemIndex++];
        item.id = id;
        item.Clear();
        return item;
    }

    /// <summary>The soldier's item in this batch, or null when the batch has not touched it.</summary>
    public Item? GetItem(int id) => (uint)id < (uint)itemById.Length ? itemById[id] : null;

    Item ItemOf(int id)
    {
        if (GetItem(id) is { } known) return known;
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), id, "soldier ids count from 1");
        if (id >= itemById.Length) Array.Resize(ref itemById, Math.Max(id + 1, itemById.Length * 2));
        var item = AllocItem(id);
        itemById[id] = item;
        updateList.Add(item);
        return item;
    }

    public void SetAll(int id, int modelId, bool vis, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var item = ItemOf(id);
        item.modelId = modelId;
        item.SetVisible(vis);
        item.SetPosition(pos);
        item.SetRotation(rot);
        item.SetScale(scale);
    }

    public void SetVisible(int id, bool vis) => ItemOf(id).SetVisible(vis);

    public void SetPosition(int id, Vector3 pos) => ItemOf(id).SetPosition(pos);

    public void SetRotation(int id, Quaternion rot) => ItemOf(id).SetRotation(rot);
}

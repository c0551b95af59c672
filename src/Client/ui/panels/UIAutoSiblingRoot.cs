using Engine;

/// <summary>
/// Orders UI elements pinned over scene objects by their camera distance, among the registered elements that share
/// their parent: each registered element moves directly in front of the nearest registered element behind it (the
/// smallest distance greater than its own), or, with none behind it, directly behind the rearmost nearer one when it
/// stood in front of that one. Later siblings draw over earlier ones, so nearer pins cover farther ones. The
/// registrations last for the run.
/// </summary>
public static class UIAutoSiblingRoot
{
    sealed class Registry
    {
        public readonly Dictionary<int, float> mDistanceList = new();
        public readonly Dictionary<int, Transform> mTransDic = new();
        public int mKey = 1;
    }

    static readonly RuntimeLocal<Registry> State = new();

    static Registry Current => State.Value ??= new Registry();

    /// <summary>Stores the transform under a new key with its distance, orders it and returns the key.</summary>
    public static int Register(Transform trans, float distance)
    {
        var key = MakeKey();
        var registry = Current;
        registry.mDistanceList[key] = distance;
        registry.mTransDic[key] = trans;
        Order(key);
        return key;
    }

    public static void UnRegister(int key)
    {
        var registry = Current;
        registry.mDistanceList.Remove(key);
        registry.mTransDic.Remove(key);
    }

    public static int MakeKey() => Current.mKey++;

    /// <summary>Moves the element to its place by distance among its registered siblings; a key no longer registered orders nothing.</summary>
    public static void Order(int key)
    {
        var registry = Current;
        if (!registry.mDistanceList.TryGetValue(key, out var own) || !registry.mTransDic.TryGetValue(key, out var element) || !element) return;
        Transform? behind = null, front = null;
        var best = float.MaxValue;
        var frontIndex = int.MaxValue;
        foreach (var (other, distance) in registry.mDistanceList)
        {
            if (other == key || !registry.mTransDic.TryGetValue(other, out var t) || !t || t.Parent != element.Parent) continue;
            if (distance > own && distance < best) (best, behind) = (distance, t);
            else if (distance < own && t.GetSiblingIndex() < frontIndex) (frontIndex, front) = (t.GetSiblingIndex(), t);
        }
        var index = element.GetSiblingIndex();
        if (behind != null)
        {
            var r = behind.GetSiblingIndex();
            // Taken out from before its reference, the element lands at the reference's old place, just after it.
            element.SetSiblingIndex(index < r ? r : r + 1);
        }
        else if (front != null && index > frontIndex) element.SetSiblingIndex(frontIndex);
    }
}

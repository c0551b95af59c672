using Engine;

/// <summary>
/// Orders UI elements pinned over scene objects by their camera distance: each registered element moves directly in
/// front of the nearest registered element behind it (the smallest distance greater than its own), or against the
/// "UICanvas" root when none is farther. The registrations last for the run.
/// </summary>
public static class UIAutoSiblingRoot
{
    sealed class Registry
    {
        public Transform? mRootTrans;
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

    /// <summary>Moves the element beside its reference, on the side where it stood; a key no longer registered, or no canvas root, orders nothing.</summary>
    public static void Order(int key)
    {
        var registry = Current;
        if (!registry.mDistanceList.TryGetValue(key, out var own) || !registry.mTransDic.TryGetValue(key, out var element)) return;
        if (!registry.mRootTrans) registry.mRootTrans = SceneObject.FindByName("UICanvas")?.Transform;
        if (registry.mRootTrans is not { } reference) return;
        var best = float.MaxValue;
        foreach (var (other, distance) in registry.mDistanceList)
        {
            if (!(distance < best && distance > own)) continue;
            best = distance;
            if (registry.mTransDic.TryGetValue(other, out var t)) reference = t;
        }
        element.SetSiblingIndex(reference.GetSiblingIndex());
        var e = element.GetSiblingIndex();
        var r = reference.GetSiblingIndex();
        element.SetSiblingIndex(r);
        reference.SetSiblingIndex(e);
    }
}

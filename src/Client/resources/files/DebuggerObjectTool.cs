using Engine;

namespace ZORizadizav;

/// <summary>
/// Shows debug views as named scene objects: one holder per kind under "__{kind}__", named with the number of
/// views it holds, so the scene tree reads as a live count.
/// </summary>
public static class DebuggerObjectTool
{
    public static readonly Dictionary<string, Transform> mParents = new();
    public static readonly Dictionary<string, int> mCounts = new();

    public static string GetUri(string bigType, string smallType) => $"{bigType}/{smallType}";

    public static string GetNameWithCount(string smallType, int count) => $"{smallType}({count})";

    public static Transform GetParent(string bigType, string smallType)
    {
        var uri = GetUri(bigType, smallType);
        if (mParents.TryGetValue(uri, out var cached) && cached) return cached;
        var rootName = $"__{bigType}__";
        var root = SceneObject.FindByName(rootName);
        if (root == null)
        {
            root = new SceneObject(rootName);
            EngineRuntime.Current.Scenes.KeepAcrossLoads(root);
        }
        root.Transform.SetAsFirstSibling();
        var holder = new SceneObject(smallType);
        CommonUtil.SetChild(holder, root);
        // A holder made anew (a new run) starts counting again.
        mParents[uri] = holder.Transform;
        mCounts[uri] = 0;
        return holder.Transform;
    }

    public static void SetParent(string bigType, string smallType, SceneObject obj)
    {
        var parent = GetParent(bigType, smallType);
        var uri = GetUri(bigType, smallType);
        var count = mCounts.GetValueOrDefault(uri) + 1;
        mCounts[uri] = count;
        try { CommonUtil.SetChild(obj, parent.SceneObject); }
        catch (Exception e) { EngineLog.Error($"[SetParent]{bigType}->{smallType}->{e.Message}"); }
        parent.SceneObject.Name = GetNameWithCount(smallType, count);
    }

    /// <summary>Takes one view off its holder; a kind never counted is a caller's fault and throws.</summary>
    public static void RemoveFromParent(string bigType, string smallType, SceneObject obj)
    {
        if (obj) EngineObject.Destroy(obj);
        var uri = GetUri(bigType, smallType);
        var count = mCounts[uri] - 1;
        mCounts[uri] = count;
        if (mParents.TryGetValue(uri, out var parent) && parent) parent.SceneObject.Name = GetNameWithCount(smallType, count);
    }
}

using Engine;
using ZORizadizav;

namespace ResGroupSystem;

/// <summary>A context's spare template instances, one stack per record, parked inactive under one root.</summary>
public sealed class ResGameObjectPool
{
    readonly ResContext mContext;
    readonly Dictionary<int, Stack<SceneObject>> mPool = new();
    SceneObject? mPoolRoot;

    public ResGameObjectPool(ResContext context) => mContext = context;

    public SceneObject PoolRoot
    {
        get
        {
            if (mPoolRoot) return mPoolRoot!;
            mPoolRoot = new SceneObject(mContext.ContextName + "_GameObjectPool");
            mPoolRoot.Transform.SetParent(mContext.SceneObject.Transform, false);
            return mPoolRoot;
        }
    }

    /// <summary>The record's instance parked last, or none; instances destroyed while parked are dropped.</summary>
    public SceneObject? Pop(int resInfoIndex)
    {
        if (!mPool.TryGetValue(resInfoIndex, out var stack)) return null;
        while (stack.TryPop(out var go))
            if (go) return go;
        return null;
    }

    public void Push(int resInfoIndex, SceneObject go)
    {
        if (!mPool.TryGetValue(resInfoIndex, out var stack)) mPool[resInfoIndex] = stack = new Stack<SceneObject>();
        go.SetActive(false);
        go.Transform.SetParent(PoolRoot.Transform, false);
        stack.Push(go);
    }

    public void Destroy(int resInfoIndex)
    {
        if (!mPool.Remove(resInfoIndex, out var stack)) return;
        foreach (var go in stack) DestroyObject(go);
    }

    public void DestroyAll()
    {
        foreach (var stack in mPool.Values)
            foreach (var go in stack) DestroyObject(go);
        mPool.Clear();
        DestroyObject(mPoolRoot);
        mPoolRoot = null;
    }

    /// <summary>At the end of the frame in the game; at once in the editor, where no frame may follow.</summary>
    internal static void DestroyObject(SceneObject? go)
    {
        if (EditorContext.IsEditor) EngineObject.DestroyImmediate(go);
        else EngineObject.Destroy(go);
    }
}

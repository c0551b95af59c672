using System.Numerics;
using Engine;
using GameFramework;
using Lua;

/// <summary>
/// Invisible pooled box colliders on "MarchLine" that make route segments pickable: each box lies along its segment,
/// tagged with the march's kind and id, so a click on a drawn route reaches the scripts like a click on any tagged
/// object. Spare boxes keep their objects and are reused from the end of the spare list.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class VirtualColliderManager
{
    public sealed class BoxColliderInfo
    {
        public int mId;
        public BoxCollider mBoxCollider = null!;
        public SceneObject mGO = null!;
        public MapObjectBindData? mBindData;
    }

    static VirtualColliderManager? _inst;

    Transform? mRoot;
    int mIdAlloc;
    float mLineColliderWidth = 0.5f;
    float mLineColliderHeight = 0.1f;
    readonly List<BoxColliderInfo> mUsedBoxCollider = new();
    readonly List<BoxColliderInfo> mFreeBoxCollider = new();

    [ScriptVisible]
    public VirtualColliderManager() { }

    [ScriptVisible]
    public static VirtualColliderManager GetInstance() => _inst ??= new VirtualColliderManager();

    /// <summary>The next <see cref="GetInstance"/> makes a fresh manager.</summary>
    internal static void ResetInstance() => _inst = null;

    /// <summary>Colliders in use now.</summary>
    public int UsedCount => mUsedBoxCollider.Count;

    public IReadOnlyList<BoxColliderInfo> Used => mUsedBoxCollider;

    [ScriptVisible]
    public void SetLineColliderWidthHeight(float w, float h)
    {
        mLineColliderWidth = w;
        mLineColliderHeight = h;
    }

    /// <summary>
    /// A box over the segment. Without a tag (kind below 0 or id 0) a reused box drops the tag it had, so a click on
    /// it never reports the march that used it before.
    /// </summary>
    [ScriptVisible]
    public int CreateColliderForMarchLine(Vector3 start, Vector3 end, int bindObjType, uint bindObjId)
    {
        ForgetDestroyedRoot();
        BoxColliderInfo info;
        if (mFreeBoxCollider.Count > 0)
        {
            info = mFreeBoxCollider[^1];
            mFreeBoxCollider.RemoveAt(mFreeBoxCollider.Count - 1);
        }
        else info = MakeCollider();
        mUsedBoxCollider.Add(info);
        info.mGO.SetActive(true);
        info.mGO.Transform.Rotation = Quaternion.Identity;
        info.mGO.Layer = Layers.NameToLayer(ConstDefine.Layer_MarchLine);
        if (bindObjType >= 0 && bindObjId != 0)
        {
            info.mBindData ??= info.mGO.AddComponent<MapObjectBindData>();
            info.mBindData.Enabled = true;
            info.mBindData.objectType = bindObjType;
            info.mBindData.id = bindObjId;
        }
        else if (info.mBindData != null)
        {
            info.mBindData.objectType = -1;
            info.mBindData.id = 0;
            info.mBindData.Enabled = false;
        }
        Fit(info, start, end);
        return info.mId;
    }

    /// <summary>A scene unloaded under the manager took the root and every box with it: their records go too.</summary>
    void ForgetDestroyedRoot()
    {
        if (mRoot is null || mRoot) return;
        mRoot = null;
        mUsedBoxCollider.Clear();
        mFreeBoxCollider.Clear();
    }

    BoxColliderInfo MakeCollider()
    {
        if (mRoot is null)
        {
            var root = new SceneObject("VirtualCollider");
            mRoot = root.Transform;
            mRoot.Position = Vector3.Zero;
            mRoot.Rotation = Quaternion.Identity;
            mRoot.LocalScale = Vector3.One;
        }
        var id = ++mIdAlloc;
        var go = new SceneObject("Box" + id);
        go.Transform.SetParent(mRoot, false);
        var box = go.AddComponent<BoxCollider>();
        box.Center = Vector3.Zero;
        box.Size = Vector3.Zero;
        return new BoxColliderInfo { mId = id, mGO = go, mBoxCollider = box };
    }

    /// <summary>The box spans the segment along its x axis from the start; a segment of no length gets an unturned box of no size.</summary>
    void Fit(BoxColliderInfo info, Vector3 start, Vector3 end)
    {
        var t = info.mGO.Transform;
        t.Position = start;
        var length = Vector3.Distance(start, end);
        if (length <= 0f)
        {
            t.Rotation = Quaternion.Identity;
            info.mBoxCollider.Center = Vector3.Zero;
            info.mBoxCollider.Size = Vector3.Zero;
            return;
        }
        t.Right = end - start;
        info.mBoxCollider.Center = new Vector3(length * 0.5f, 0, 0);
        info.mBoxCollider.Size = new Vector3(length, mLineColliderHeight, mLineColliderWidth);
    }

    [ScriptVisible]
    public void UpdateLineCollider(int id, Vector3 start, Vector3 end)
    {
        var info = mUsedBoxCollider.Find(c => c.mId == id);
        if (info == null || !info.mGO)
        {
            EngineLog.Error("[UpdateLineCollider]Not Find Collider, id=" + id);
            return;
        }
        Fit(info, start, end);
    }

    [ScriptVisible]
    public void ReleaseCollider(int id)
    {
        var at = mUsedBoxCollider.FindIndex(c => c.mId == id);
        if (at < 0)
        {
            EngineLog.Error("[ReleaseCollider]Not Find Collider, id=" + id);
            return;
        }
        var info = mUsedBoxCollider[at];
        mUsedBoxCollider.RemoveAt(at);
        if (info.mGO) info.mGO.SetActive(false);
        mFreeBoxCollider.Add(info);
    }

    [ScriptVisible]
    public void Clear()
    {
        foreach (var info in mUsedBoxCollider)
            if (info.mGO) EngineObject.Destroy(info.mGO);
        foreach (var info in mFreeBoxCollider)
            if (info.mGO) EngineObject.Destroy(info.mGO);
        mUsedBoxCollider.Clear();
        mFreeBoxCollider.Clear();
    }
}

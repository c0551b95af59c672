using Engine;
using GameFramework;

/// <summary>
/// Keeps a large scenery scene workable in the map tools: switches every scenery object under it off, and each driven
/// update switches on those within 40 units of the rendering camera on the ground plane, a hundred objects a call.
/// </summary>
public sealed class BigMapEditorAccelerater : Component
{
    const int ObjectsPerCall = 100;
    const float ShowDistanceSqr = 1600f;

    readonly List<SceneObject> mAllStaticObject = new();
    int mUpdateIndex;

    public int AllStaticObjectCount { get; private set; }

    protected override void OnEnable() => Init();

    protected override void OnDisable() => Clear();

    void Init()
    {
        Clear();
        FindAllNeedGameObject(SceneObject, mAllStaticObject, Layers.GetMask(ConstDefine.Layer_StaticObj, ConstDefine.Layer_StaticObjSmall));
        AllStaticObjectCount = mAllStaticObject.Count;
        foreach (var o in mAllStaticObject) o.SetActive(false);
        mUpdateIndex = 0;
        EngineLog.Log("[BigMapEditorOptimization].Init, AllStaticObjectCount=" + AllStaticObjectCount);
    }

    /// <summary>Looks at the next hundred objects in turn; nothing without a camera.</summary>
    public void OnUpdate()
    {
        // The camera that draws the view the tool looks through: the main one, else the first that draws at all.
        var cam = Camera.Main ?? (Camera.AllCameras.Count > 0 ? Camera.AllCameras[0] : null);
        if (cam == null || mAllStaticObject.Count == 0) return;
        var c = cam.Transform.Position;
        for (var n = 0; n < ObjectsPerCall; n++)
        {
            var o = mAllStaticObject[mUpdateIndex];
            var p = o.Transform.Position;
            float dx = p.X - c.X, dz = p.Z - c.Z;
            o.SetActive(dx * dx + dz * dz < ShowDistanceSqr);
            mUpdateIndex = (mUpdateIndex + 1) % mAllStaticObject.Count;
        }
    }

    public static void FindAllNeedGameObject(SceneObject root, List<SceneObject> neededList, int layerMask) =>
        BigMapGrid.FindAllNeedGameObject(root, neededList, layerMask);

    void Clear()
    {
        mAllStaticObject.Clear();
        EngineLog.Log("[BigMapEditorOptimization].Clear");
    }
}

using System.Globalization;
using System.Numerics;
using Engine;
using Lua;

/// <summary>
/// Materials shared under text keys, so every view that needs the same derived material uses one copy, and a pool of
/// blob shadows made from "Shadow.prefab" that views put under their models and give back.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class SharedResPool : IMonoMgr
{
    const string ShadowTemplate = "Shadow.prefab";
    // Made once at start-up: the first stays behind as the source of further copies, the rest wait in the pool.
    const int ShadowsMadeAtStart = 50;
    // The shadow template is drawn at 15 units; views show it at 80 % of that per unit of model size.
    const float ShadowScale = 15f * 0.8f;

    Dictionary<string, Material>? mSharedMaterial;
    Stack<SceneObject>? mShadowsPool;
    SceneObject? mShadowInstance;
    SceneObject? mShadowPoolRoot;

    [ScriptVisible]
    public override bool Init()
    {
        mSharedMaterial ??= new Dictionary<string, Material>(StringComparer.Ordinal);
        return true;
    }

    /// <summary>The template comes synchronously and itself, not an instance: the pool copies it.</summary>
    [ScriptVisible]
    public override void OnResourceInit()
    {
        if (!mShadowPoolRoot)
        {
            mShadowPoolRoot = new SceneObject("ShadowPool");
            mShadowPoolRoot.Transform.SetParent(Transform, false);
        }
        SceneObject? template = null;
        Core.Instance.ResMgr?.SyncLoadGameObject(ShadowTemplate, loaded => template = loaded, true);
        OnShadowResLoaded(template);
    }

    /// <summary>Fifty inactive shadows are made: the first stays behind as the source of further copies, 49 wait in the pool.</summary>
    public void OnShadowResLoaded(SceneObject? shadow)
    {
        if (!shadow)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SharedResPool.OnShadowResLoaded]Load Shadow.prefab Error! Frame={0}", Time.FrameCount));
            return;
        }
        mShadowsPool = new Stack<SceneObject>(ShadowsMadeAtStart);
        mShadowInstance = MakeParkedShadow(shadow!);
        for (var i = 1; i < ShadowsMadeAtStart; i++) mShadowsPool.Push(MakeParkedShadow(shadow!));
    }

    SceneObject MakeParkedShadow(SceneObject template)
    {
        var instance = SceneObject.Instantiate(template, mShadowPoolRoot!.Transform);
        instance.SetActive(false);
        return instance;
    }

    [ScriptVisible]
    public void AddMaterial(string key, Material k)
    {
        var materials = mSharedMaterial ??= new Dictionary<string, Material>(StringComparer.Ordinal);
        if (materials.ContainsKey(key)) EngineLog.Error($"[SharedResPool.AddMaterial]Key Exist! key = {key}");
        materials[key] = k;
    }

    [ScriptVisible]
    public Material? GetMaterial(string key) => mSharedMaterial?.GetValueOrDefault(key);

    [ScriptVisible]
    public void ClearAllMaterial()
    {
        if (mSharedMaterial == null) return;
        foreach (var material in mSharedMaterial.Values) EngineObject.Destroy(material);
        mSharedMaterial.Clear();
    }

    /// <summary>A pooled shadow, else an inactive unparented copy of the spare; none before the template loaded.</summary>
    public SceneObject? GetShadow()
    {
        if (mShadowsPool == null) return null;
        while (mShadowsPool.TryPop(out var shadow))
            if (shadow) return shadow;
        return mShadowInstance ? SceneObject.Instantiate(mShadowInstance!) : null;
    }

    /// <summary>A shadow sized by the model's row of the table cache; none without a row.</summary>
    [ScriptVisible]
    public SceneObject? ShowShadow(SceneObject target, int modelId) =>
        TableDataCache.GetModelInfo(modelId) is { } row ? ShowShadow(target, row.modelSize) : null;

    /// <summary>The target's own child "Shadow" when it has one, else a pooled shadow flat under the target.</summary>
    [ScriptVisible]
    public SceneObject? ShowShadow(SceneObject target, Vector3 scale)
    {
        foreach (var child in target.Transform.Children)
        {
            if (child.SceneObject.Name != "Shadow") continue;
            child.LocalRotation = Quaternion.Identity;
            child.SceneObject.SetActive(true);
            return child.SceneObject;
        }
        var shadow = GetShadow();
        if (shadow == null)
        {
            EngineLog.Error("[ShareResPool.ShowShadow]GetShadow Failed!target=" + target.Name);
            return null;
        }
        var t = shadow.Transform;
        t.SetParent(target.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        // The shadow lies flat: the model's height never changes its thickness.
        t.LocalScale = new Vector3(scale.X * ShadowScale, ShadowScale, scale.Z * ShadowScale);
        shadow.SetActive(true);
        return shadow;
    }

    /// <summary>Back to the pool. Without a pool (the template never loaded) the shadow is only hidden where it is.</summary>
    [ScriptVisible]
    public void ReleaseShadow(SceneObject? inst)
    {
        if (inst is null)
        {
            EngineLog.Error("[SharedResPool.ReleaseShadow] param is null!");
            return;
        }
        if (mShadowsPool == null || !mShadowPoolRoot)
        {
            EngineLog.Warning("[SharedResPool.ReleaseShadow] no shadow pool: Shadow.prefab never loaded");
            inst.SetActive(false);
            return;
        }
        inst.Transform.SetParent(mShadowPoolRoot!.Transform, false);
        inst.SetActive(false);
        mShadowsPool.Push(inst);
    }
}

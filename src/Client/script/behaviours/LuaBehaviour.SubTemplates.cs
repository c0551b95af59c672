using CvUIFrameWork;
using Engine;
using Lua;

namespace ScriptFramework;

public sealed partial class LuaBehaviour
{
    /// <summary>The node every panel's model view lives under.</summary>
    public const string ModelTextureNodeName = "_UIRenderTexture_MainNode";

    // Receives the panel's sub-template results: the latest function given, released when replaced and on destruction.
    LuaFunction? mSubLoadLuaFun;
    // Each waiting show without a blink, by its component: released after its call, when replaced, or on destruction.
    readonly Dictionary<UIUnBlinkDelayShow, LuaFunction> mUnBlinkCalls = new();
    UIAutoRenderTextureAgent? mRenderTexture;

    /// <summary>Loads a sub-template through the panel's sub-template loader into the panel's group; results go to <paramref name="luafunc"/>.</summary>
    [ScriptVisible]
    public void AddSubPrefabLoad(string prefabName, string flagName, LuaFunction? luafunc, bool bSilence, string desc, object? param, bool isAsyncLoad)
    {
        var loader = GetComponent<UISubPrefabBehavior>() ?? SceneObject.AddComponent<UISubPrefabBehavior>();
        if (!ReferenceEquals(mSubLoadLuaFun, luafunc)) mSubLoadLuaFun?.Dispose();
        mSubLoadLuaFun = luafunc;
        UIResManager.Get().AddSubPrefab(loader, PanelName, prefabName, flagName, OnSubPrefabLoad, bSilence, desc, param, isAsyncLoad);
    }

    void OnSubPrefabLoad(string prefabName, string flagName, SceneObject obj, bool bSilence, string desc, object? param)
    {
        if (mSubLoadLuaFun is not { IsAlive: true } call) return;
        try { call.LazyCall(prefabName, flagName, obj, bSilence, desc, param); }
        catch (Exception e) { EngineLog.Error($"[LuaBehaviour.AddSubPrefabLoad] {PanelName} callback failed: {e.Message}"); }
    }

    /// <summary>Destroys the sub-templates the panel's loader loaded into the panel's group.</summary>
    public void ClearSubLoad() => GetComponent<UISubPrefabBehavior>()?.CheckClear(PanelName);

    /// <summary>Shows <paramref name="obj"/> out of sight for its first frames and calls <paramref name="call"/> once it is back in place.</summary>
    [ScriptVisible]
    public void UnBlinkShow(SceneObject? obj, LuaFunction? call)
    {
        if (obj == null)
        {
            call?.Dispose();
            return;
        }
        var show = obj.GetComponent<UIUnBlinkDelayShow>() ?? obj.AddComponent<UIUnBlinkDelayShow>();
        if (mUnBlinkCalls.Remove(show, out var replaced) && !ReferenceEquals(replaced, call)) replaced.Dispose();
        if (call != null) mUnBlinkCalls[show] = call;
        show.StartShow(() =>
        {
            if (call == null || !mUnBlinkCalls.Remove(show)) return;
            using (call)
            {
                try
                {
                    if (call.IsAlive) call.Call();
                }
                catch (Exception e) { EngineLog.Error($"[LuaBehaviour.UnBlinkShow] {PanelName} callback failed: {e.Message}"); }
            }
        });
    }

    /// <summary>Shows a 3D model in the raw image of <paramref name="objImg"/>, through the shared model-view node under the panel's name.</summary>
    [ScriptVisible]
    public void AddUIModelTexture(SceneObject? objImg, float pX, float pY, float pZ, float rX, float rY, float rZ, bool isHDR, bool isMASS, int animLength)
    {
        if (!mRenderTexture)
        {
            var node = SceneObject.FindByName(ModelTextureNodeName) ?? new SceneObject(ModelTextureNodeName);
            mRenderTexture = node.GetComponent<UIAutoRenderTextureAgent>() ?? node.AddComponent<UIAutoRenderTextureAgent>();
        }
        mRenderTexture!.AddUIModleTexture(PanelName, objImg, pX, pY, pZ, rX, rY, rZ, isHDR, isMASS, animLength);
    }

    public void RemoveUIModleTexture()
    {
        if (mRenderTexture) mRenderTexture!.RemoveUIModleTexture(PanelName, true);
    }

    public void EnableModleTexture(bool bEnable)
    {
        if (mRenderTexture) mRenderTexture!.EnableModleTexture(PanelName, bEnable);
    }

    protected override void OnEnable() => EnableModleTexture(true);

    protected override void OnDisable() => EnableModleTexture(false);

    /// <summary>The handles of sub-template results and of the shows still waiting go with the panel.</summary>
    void ReleaseSubTemplateCalls()
    {
        mSubLoadLuaFun?.Dispose();
        mSubLoadLuaFun = null;
        foreach (var call in mUnBlinkCalls.Values) call.Dispose();
        mUnBlinkCalls.Clear();
    }
}

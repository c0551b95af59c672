using Engine;
using Lua;

/// <summary>Hands every panel show and hide and every bound button and tab click to the script table "GlobalBehaviour".</summary>
[ScriptVisible]
public sealed class GlobalBehaviourManager : IMonoMgr
{
    /// <summary>After a panel's OnShow; the panel object stays on this side.</summary>
    public void OnPanelOnShowOverEvent(string uiName, SceneObject? uiObj) => ScriptInterface.Call("GlobalBehaviour.OnUIShow", uiName);

    public void OnPanelOnHideOverEvent(string uiName, SceneObject? uiObj) => ScriptInterface.Call("GlobalBehaviour.OnUIHide", uiName);

    public void OnBtnClickOverEvent(string uiName, string objName, int audioId) =>
        ScriptInterface.Call("GlobalBehaviour.OnBtnClick", uiName, objName, audioId);

    public void OnTabClickOverEvent(string tabObjName, string objName, int audioId) =>
        ScriptInterface.Call("GlobalBehaviour.OnTabClick", tabObjName, objName, audioId);

    public void OnPanelEnableEvent(string uiName, SceneObject? uiObj) { }

    public void OnPanelDisEnableEvent(string uiName, SceneObject? uiObj) { }

    /// <summary>The scene input reports a hit before it passes the click on; nothing listens yet.</summary>
    public void DoRayCast() { }
}

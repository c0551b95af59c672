using CvUIFrameWork;
using Engine;
using Lua;

/// <summary>
/// What the scripts drive drag and drop through. Once started it gives the controller the UI camera and routes every
/// zone's four callbacks to the scripts' functions, each called with (zone name, item id, item value, item object).
/// Each function is let go when it is replaced and when the facade goes. In test mode the first zone fills itself
/// and the callbacks report to the log.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UIDragScript : Component
{
    [ScriptVisible] public bool uiIsTest;
    [ScriptVisible] public int uiTestCount = 4;

    LuaFunction? mLuaWrapCall, mLuaDropCall, mLuaOutCall, mLuaEnterCall;
    UIDrag? uiDrag;
    Camera? mUICamera;
    bool cameraLooked;

    /// <summary>The panel manager's UI camera, or the one on "KGUICamera" before there is a panel manager; looked up once.</summary>
    Camera? UICamera
    {
        get
        {
            if (cameraLooked) return mUICamera;
            cameraLooked = true;
            var panels = Core.Instance.PanelMgr;
            mUICamera = panels == null ? SceneObject.FindByName("KGUICamera")?.GetComponent<Camera>() : panels.GetUICamera();
            return mUICamera;
        }
    }

    protected override void Awake() => uiDrag = GetComponent<UIDrag>();

    protected override void Start()
    {
        if (uiDrag == null) return;
        uiDrag.SetCamera(UICamera);
        uiDrag.SetWrapCall("", (zone, data, obj, param) => Tell(mLuaWrapCall, "DragWrap: >>> ", zone, data, obj, param));
        uiDrag.SetDropCall("", (zone, data, obj, param) => Tell(mLuaDropCall, "DragDrop: ### ", zone, data, obj, param));
        uiDrag.SetEnterCall("", (zone, data, obj, param) => Tell(mLuaEnterCall, "DragEnter: EEE ", zone, data, obj, param));
        uiDrag.SetOutCall("", (zone, data, obj, param) => Tell(mLuaOutCall, "DragOut: OOO ", zone, data, obj, param));
        if (uiIsTest) FillTest(uiDrag);
    }

    void FillTest(UIDrag drag)
    {
        var zone = drag.uiDropZoneList.Count > 0 ? drag.uiDropZoneList[0] : null;
        if (zone == null || zone.uiZoneName.Length == 0)
        {
            EngineLog.Error("请先给拖动区域会命名.");
            return;
        }
        for (var i = 0; i < uiTestCount; i++) drag.AddData(zone.uiZoneName, (uint)i, null);
        drag.Show();
    }

    void Tell(LuaFunction? f, string testLine, string zoneName, uint flagData, SceneObject? dragObj, object? param)
    {
        if (f is { IsAlive: true }) f.Call(zoneName, flagData, param, dragObj);
        else if (uiIsTest) EngineLog.Error(testLine + zoneName + " >> " + flagData);
    }

    protected override void OnDestroy()
    {
        ScriptHandles.Release(ref mLuaWrapCall);
        ScriptHandles.Release(ref mLuaDropCall);
        ScriptHandles.Release(ref mLuaOutCall);
        ScriptHandles.Release(ref mLuaEnterCall);
    }

    /// <summary>Called when an item object is built.</summary>
    [ScriptVisible]
    public void SetWrapCall(LuaFunction? func) => ScriptHandles.Replace(ref mLuaWrapCall, func);

    /// <summary>Called when an item is dropped on a zone.</summary>
    [ScriptVisible]
    public void SetDropCall(LuaFunction? func) => ScriptHandles.Replace(ref mLuaDropCall, func);

    /// <summary>Called when a dragged item enters a zone.</summary>
    [ScriptVisible]
    public void SetEnterCall(LuaFunction? func) => ScriptHandles.Replace(ref mLuaEnterCall, func);

    /// <summary>Called when a dragged item leaves the zone it was over.</summary>
    [ScriptVisible]
    public void SetOutCall(LuaFunction? func) => ScriptHandles.Replace(ref mLuaOutCall, func);

    /// <summary>Adds an item to the zone; a value that is not kept (no zone of that name) is let go.</summary>
    [ScriptVisible]
    public bool AddData(string zoneName, uint data, object? param = null)
    {
        if (uiDrag != null && uiDrag.AddData(zoneName, data, param)) return true;
        (param as LuaHandle)?.Dispose();
        return false;
    }

    [ScriptVisible]
    public void Show() => uiDrag?.Show();

    [ScriptVisible]
    public SceneObject? GetZoneGameObject(string zoneName) => uiDrag?.GetZoneGameObject(zoneName);
}

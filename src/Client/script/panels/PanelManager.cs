using System.Globalization;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;

namespace ScriptFramework;

/// <summary>
/// The registry of the game's panels. Scripts open panels by name; the manager loads each template through the UI
/// resource manager, places it in its layer, closes the panels of conflicting mutex groups, hides everything under a
/// full-screen panel (with the world camera and fog) and brings it back when that panel closes, keeps closed panels
/// for their cache time and then destroys them. It also owns the UI camera, the canvas root and the layer nodes.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class PanelManager : IMonoMgr
{
    const string CanvasRootName = "UICanvas";
    const string UICameraName = "KGUICamera";
    const string EventSystemName = "EventSystem";

    static readonly (UIlogicLayer layer, string node)[] LayerNodes =
    [
        (UIlogicLayer.LayerHide, "Layer_Hide"),
        (UIlogicLayer.LayerHUD, "Layer_HUD"),
        (UIlogicLayer.LayerGame_BG, "Layer_GameBg"),
        (UIlogicLayer.LayerGame, "Layer_Game"),
        (UIlogicLayer.LayerTips, "Layer_Tips"),
        (UIlogicLayer.LayerGuide, "Layer_Guide"),
        (UIlogicLayer.LayerEffect, "Layer_Effect"),
        (UIlogicLayer.LayerTop, "Layer_Top"),
        (UIlogicLayer.LayerTopest, "Layer_Topest"),
    ];

    // Bound once and kept across scenes; a new world's start scene binds them again.
    static Transform? mKGUIRoot;
    static Camera? mKGUICamera;
    static UIRoot? mUIRoot;
    static Canvas? mUICanvas;

    readonly Dictionary<string, UIItem> mUIDic = new(StringComparer.Ordinal);
    readonly List<string> mShowArray = new();
    readonly List<string> mRecycleList = new();
    uint mMutexCalc;
    Camera? mMainCamera;
    readonly List<UIRecoverInfo> mAutoRecoverList = new();
    float mUIRootScale;
    float lastCheckDestroyTime;
    readonly List<string> removeList = new();
    bool mLockState;
    readonly Dictionary<UIlogicLayer, Transform> mLayerNodeMap = new();
    readonly Dictionary<string, string> mBgPointDic = new(StringComparer.Ordinal);

    [ScriptVisible] public PanelStartLoadEvent mPanelStartLoadEvent = new();
    [ScriptVisible] public PanelEndLoadEvent mPanelEndLoadEvent = new();
    [ScriptVisible] public PanelStartInitEvent mPanelStartInitEvent = new();
    [ScriptVisible] public PanelEndInitEvent mPanelEndInitEvent = new();
    [ScriptVisible] public PanelStartOnShowEvent mPanelStartOnShowEvent = new();
    [ScriptVisible] public PanelEndOnShowEvent mPanelEndOnShowEvent = new();
    [ScriptVisible] public PanelHideEvent mPanelHidedEvent = new();
    [ScriptVisible] public PanelDestroyEvent mPanelDestroyEvent = new();

    protected override void Awake()
    {
        if (!mKGUIRoot) BindSceneNodes();
        InitLayerNodes();
        UIResManager.Get().CreateContext();
        if (mUIRoot) mUIRoot!.AddBackgrounds(StaticConfig.data?.PanelBackgrounds);
    }

    protected override void OnDestroy() => UIResManager.Get().DestroyContext();

    protected override void Update() => CheckDestroy();

    static void BindSceneNodes()
    {
        var root = SceneObject.FindByName(CanvasRootName);
        if (root != null)
        {
            EngineRuntime.Current.Scenes.KeepAcrossLoads(root);
            mKGUIRoot = root.Transform;
            mUIRoot = root.GetComponent<UIRoot>();
            mUICanvas = root.GetComponent<Canvas>();
        }
        var camera = SceneObject.FindByName(UICameraName);
        if (camera != null)
        {
            EngineRuntime.Current.Scenes.KeepAcrossLoads(camera);
            mKGUICamera = camera.GetComponent<Camera>();
            // The UI camera raises no scene pointer events.
            if (mKGUICamera != null) mKGUICamera.EventMask = 0;
        }
        var events = SceneObject.FindByName(EventSystemName);
        if (events != null)
        {
            if (events.GetComponent<EventSystem>() is { } system) system.PixelDragThreshold = (int)CommonUtil.CalcDragThreshold();
            EngineRuntime.Current.Scenes.KeepAcrossLoads(events);
        }
    }

    void InitLayerNodes()
    {
        mLayerNodeMap.Clear();
        if (!mKGUIRoot) return;
        foreach (var (layer, node) in LayerNodes)
            if (mKGUIRoot!.Find(node) is { } t) mLayerNodeMap[layer] = t;
        foreach (var (layer, _) in LayerNodes)
            if (!mLayerNodeMap.ContainsKey(layer)) EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[InitLayerNodes] node {0} not found!", layer));
    }

    /// <summary>The node of the layer; the canvas root for a layer without one.</summary>
    Transform? GetGUITransRoot(UIlogicLayer layer)
    {
        if (mLayerNodeMap.Count == 0)
        {
            EngineLog.Error("[GetGUITransRoot] you must call InitLayerNodes at first!");
            return null;
        }
        if (mLayerNodeMap.TryGetValue(layer, out var node) && node) return node;
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[GetGUITransRoot] not found node, layer={0}", layer));
        return mKGUIRoot;
    }

    /// <summary>The scene object of the layer's node (of the canvas root for a layer without one), or null.</summary>
    [ScriptVisible]
    public SceneObject? GetLayerGameObject(UIlogicLayer layer)
    {
        var node = GetGUITransRoot(layer);
        return node ? node!.SceneObject : null;
    }

    [ScriptVisible]
    public Camera? GetUICamera() => mKGUICamera ? mKGUICamera : null;

    /// <summary>The world camera: the cached one while it exists, else the main camera, else that of "MainCamera" or "Main Camera".</summary>
    [ScriptVisible]
    public Camera? TryGetMainCamera()
    {
        if (mMainCamera) return mMainCamera;
        mMainCamera = Camera.Main
            ?? SceneObject.FindByName("MainCamera")?.GetComponent<Camera>()
            ?? SceneObject.FindByName("Main Camera")?.GetComponent<Camera>();
        return mMainCamera;
    }

    /// <summary>Switches the cached world camera and the scene fog together; nothing without a cached camera.</summary>
    void EnableMainCamear(bool enable)
    {
        if (!mMainCamera) return;
        mMainCamera!.Enabled = enable;
        RenderWorld.Current.Fog = enable;
    }

    [ScriptVisible]
    public Transform? GUIRootNode => mKGUIRoot ? mKGUIRoot : null;

    [ScriptVisible]
    public Canvas? UICanvas => mUICanvas ? mUICanvas : null;

    /// <summary>Screen pixels per canvas unit by height, cached once known.</summary>
    [ScriptVisible]
    public float GUIRootScale
    {
        get
        {
            if (mUIRootScale >= 0.01f) return mUIRootScale;
            var scaler = mKGUIRoot ? mKGUIRoot!.SceneObject.GetComponent<CanvasScaler>() : null;
            if (scaler != null && scaler.ReferenceResolution.Y > 0) mUIRootScale = Screen.Height / scaler.ReferenceResolution.Y;
            return mUIRootScale;
        }
    }

    [ScriptVisible] public Transform? GUILayerHUD => Layer(UIlogicLayer.LayerHUD);
    [ScriptVisible] public Transform? GUILayerGame => Layer(UIlogicLayer.LayerGame);
    [ScriptVisible] public Transform? GUILayerGameBg => Layer(UIlogicLayer.LayerGame_BG);
    [ScriptVisible] public Transform? GUILayerTips => Layer(UIlogicLayer.LayerTips);
    [ScriptVisible] public Transform? GUILayerGuide => Layer(UIlogicLayer.LayerGuide);
    [ScriptVisible] public Transform? GUILayerEffect => Layer(UIlogicLayer.LayerEffect);
    [ScriptVisible] public Transform? GUILayerTop => Layer(UIlogicLayer.LayerTop);
    [ScriptVisible] public Transform? GUILayerHide => Layer(UIlogicLayer.LayerHide);
    [ScriptVisible] public Transform? GUILayerTopest => Layer(UIlogicLayer.LayerTopest);

    Transform? Layer(UIlogicLayer layer) => mLayerNodeMap.TryGetValue(layer, out var node) && node ? node : null;

    /// <summary>Switches the UI's pointer input off or on: lock disables the enabled ray casters under the canvas root, unlock enables them all.</summary>
    [ScriptVisible]
    public void LockUI(bool bLock)
    {
        if (bLock == mLockState) return;
        mLockState = bLock;
        if (!mKGUIRoot) return;
        foreach (var caster in mKGUIRoot!.SceneObject.GetComponentsInChildren<GraphicRaycaster>(includeInactive: true))
            if (!bLock) caster.Enabled = true;
            else if (caster.IsActiveAndEnabled) caster.Enabled = false;
    }

    [ScriptVisible]
    public bool IsUIVisible(string strName) => GetUIItem(strName) is { } item && item.obj && item.ShowState == UIShowState.Show;

    [ScriptVisible]
    public bool IsTopUI(string strName) => IsUIVisible(strName) && mShowArray.Count > 0 && mShowArray[^1] == strName;

    UIItem? GetUIItem(string? name) => name != null && mUIDic.TryGetValue(name, out var item) ? item : null;

    static string GetGroupName(string uiName) => uiName + "Panel";
}

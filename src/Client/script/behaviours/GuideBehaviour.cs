using System.Numerics;
using Engine;
using Engine.UI;
using Lua;
using ScriptFramework;

/// <summary>
/// The tutorial's full-screen mask: its image darkens everything but a hole around one target (a UI control or a
/// scene object), optionally opening wide and shrinking onto it, and while a target is locked it swallows every tap
/// except those inside the hole, which it hands to the target alone. It also moves the strategy camera, blocks all
/// input with a lock panel and ticks a script function for the tutorial scripts.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class GuideBehaviour : Component, IPointerClickHandler
{
    public enum HoleShape { Rect = 0, Circle = 1 }

    public enum LockObjectType { UIObject = 0, SceneObject = 1 }

    const string HoleShapeProperty = "_HoleShape";
    const string HoleParamsProperty = "_HoleParams";
    const string RectKeyword = "_HOLESHAPE_RECT";
    const string CircleKeyword = "_HOLESHAPE_CIRCLE";

    [ScriptVisible] public SceneObject? arrow;
    [ScriptVisible] public HoleShape shape;
    [ScriptVisible] public LockObjectType lockType;
    [ScriptVisible] public SceneObject? lockTarget;
    [ScriptVisible] public Vector4 holeParams;
    [ScriptVisible] public bool playAnimation;
    [ScriptVisible] public bool showMask;
    [ScriptVisible] public SceneObject? lockPanel;

    Material? material;
    Vector2 holeCenter, holeSize, currentHoleSize;
    bool doingAnimation;
    Image? curImg;
    LuaFunction? update;
    float updateInterval, updateCounter;
    bool isUpdate;
    LuaFunction? onClickEvent;
    float lockStartTime;
    Vector3 lastTargetPosition;
    bool eventFlag;
    Canvas? canvas;
    Camera? uicam;
    bool camLookedUp;
    LuaFunction? monitorFun;
    float _velocityx, _velocityy;

    [ScriptVisible]
    public bool ShowMask { get => showMask; set => showMask = value; }

    [ScriptVisible]
    public bool ShowMaskAnimation { get => playAnimation; set => playAnimation = value; }

    /// <summary>The UI canvas: the panel manager's while the game runs, else the one on "UICanvas"; looked up on first use and kept.</summary>
    [ScriptVisible]
    public Canvas? UICanvas
    {
        get
        {
            if (canvas == null)
                canvas = GameManager.IsGameRunning() ? Core.Instance.PanelMgr?.UICanvas : SceneObject.FindByName("UICanvas")?.GetComponent<Canvas>();
            return canvas;
        }
    }

    /// <summary>The UI camera: the panel manager's while the game runs, else the one on "KGUICamera" (none for an overlay canvas); looked up on first use and kept.</summary>
    [ScriptVisible]
    public Camera? UICamera
    {
        get
        {
            if (!camLookedUp)
            {
                uicam = GameManager.IsGameRunning() ? Core.Instance.PanelMgr?.GetUICamera() : SceneObject.FindByName("KGUICamera")?.GetComponent<Camera>();
                camLookedUp = true;
            }
            return uicam;
        }
    }

    protected override void Awake()
    {
        curImg = GetComponent<Image>();
        if (curImg == null)
        {
            EngineLog.Error("[GuideUI.Awake] Not find Component<Image>!");
            return;
        }
        material = curImg.Material;
        if (material == null)
        {
            EngineLog.Error("[GuideUI.Awake] material is null!");
            return;
        }
        GuideHoleShader.Ensure();
        var circle = shape == HoleShape.Circle;
        material.SetFloat(HoleShapeProperty, circle ? 1f : 0f);
        if (circle)
        {
            material.DisableKeyword(RectKeyword);
            material.EnableKeyword(CircleKeyword);
        }
        else
        {
            material.EnableKeyword(RectKeyword);
            material.DisableKeyword(CircleKeyword);
        }
    }

    [ScriptVisible]
    public void RegisterClickEvent(LuaFunction? func) => ScriptHandles.Replace(ref onClickEvent, func);

    [ScriptVisible]
    public void SetUpdate(LuaFunction? func, float updateInterval)
    {
        ScriptHandles.Replace(ref update, func);
        this.updateInterval = updateInterval;
    }

    [ScriptVisible]
    public void BeginUpdate()
    {
        updateCounter = 0f;
        isUpdate = true;
    }

    [ScriptVisible]
    public void EndUpdate() => isUpdate = false;

    /// <summary>Blocks or frees all input with the lock panel.</summary>
    [ScriptVisible]
    public void LockEvent(bool bLock)
    {
        if (lockPanel == null)
        {
            EngineLog.Error("GuideBehaviour:LockEvent But No LockPanel.");
            return;
        }
        lockPanel.SetActive(bLock);
    }

    /// <summary>Forgets the target and hides the mask, the arrow and the lock panel; the click function and the tick stay.</summary>
    [ScriptVisible]
    public void ClearLock()
    {
        ScriptHandles.Release(ref monitorFun);
        lockTarget = null;
        if (curImg != null) curImg.Enabled = false;
        arrow?.SetActive(false);
        lockPanel?.SetActive(false);
    }

    [ScriptVisible]
    public void LockTargetUI(SceneObject? _target)
    {
        if (_target == null) return;
        lockType = LockObjectType.UIObject;
        lockTarget = _target;
        lockStartTime = Time.RealTimeSinceStartup;
        lastTargetPosition = _target.Transform.Position;
        if (_target.Transform is not RectTransform rect)
        {
            EngineLog.Error("[GuideUI.SetTarget] target must be RectTransform!");
            return;
        }
        ShowMaskImage();
        holeCenter = ProjectedCenter(rect, out var corners);
        holeSize = shape == HoleShape.Circle
            ? new Vector2(Vector2.Distance(corners[0], corners[2]) / 2f)
            : new Vector2((corners[3].X - corners[0].X) / 2f, (corners[1].Y - corners[0].Y) / 2f);
        OpenHole();
        PlaceArrow(holeCenter);
    }

    [ScriptVisible]
    public void LockTargetScene(SceneObject? _target)
    {
        lockType = LockObjectType.SceneObject;
        lockTarget = _target;
        lockStartTime = Time.RealTimeSinceStartup;
        if (Camera.Main == null || _target == null) return;
        ShowMaskImage();
        lastTargetPosition = _target.Transform.Position;
        holeSize = SceneHoleSize(_target);
        if (SceneCanvasPoint(_target) is { } center) holeCenter = center;
        OpenHole();
        PlaceArrow(holeCenter);
    }

    [ScriptVisible]
    public void LockTargetSceneMonitor(SceneObject? _target, LuaFunction? fun)
    {
        ScriptHandles.Replace(ref monitorFun, fun);
        LockTargetScene(_target);
    }

    void ShowMaskImage()
    {
        if (curImg == null) return;
        curImg.Enabled = showMask;
        curImg.RaycastTarget = showMask;
    }

    void PlaceArrow(Vector2 at)
    {
        if (arrow == null) return;
        if (arrow.Transform is RectTransform rt) rt.AnchoredPosition = at;
        arrow.SetActive(true);
    }

    protected override void Update()
    {
        FollowTarget();
        if (doingAnimation) Shrink();
        if (isUpdate && update is { IsAlive: true } tick)
        {
            updateCounter += Time.DeltaTime;
            if (updateCounter >= updateInterval)
            {
                updateCounter = 0f;
                tick.Call();
            }
        }
    }

    protected override void OnDestroy()
    {
        ScriptHandles.Release(ref update);
        ScriptHandles.Release(ref onClickEvent);
        ScriptHandles.Release(ref monitorFun);
    }
}

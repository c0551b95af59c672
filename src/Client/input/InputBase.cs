using System.Numerics;
using Engine;
using GameFramework;
using Lua;

/// <summary>
/// The one input component of a touchable scene: it turns the frame's touches (on the desktop the mouse buttons
/// and wheel) into touch down, drag begin, dragging, drag end, click, pinch, wheel and release. Native override
/// delegates come first and a true result means handled; then the concrete handler's virtual operations; then the
/// script listeners, which get clicks as <see cref="MapClickInfo"/> of the first registered layer mask the click
/// ray hits. A touch that began over the UI never becomes a scene gesture.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public partial class InputBase : Component
{
    public delegate bool EventHandler_OnMouse1Down(Vector2 pos);
    public delegate bool EventHandler_OnDragBegin();
    public delegate bool EventHandler_OnDragging(Vector3 delta, Vector2 pos);
    public delegate bool EventHandler_OnDragEnd();
    public delegate bool EventHandler_OnClick(Vector3 pos);
    public delegate bool EventHandler_OnUpdate();

    [ScriptVisible]
    public enum eDragMode
    {
        /// <summary>The movement of the ground point under the finger, in world units, as (dx, 0, dz).</summary>
        Ground = 0,
        /// <summary>The finger's movement in pixels, as (dx, 0, dy).</summary>
        Screen = 1,
    }

    [ScriptVisible] public bool SupportMultiTouch = true;
    [ScriptVisible] public Camera? mCamera;
    [ScriptVisible] public eDragMode mDragMode = eDragMode.Ground;
    [ScriptVisible] public float mTestRayDistance = 500f;
    [ScriptVisible] public bool mOpenTestClick = true;

    /// <summary>The ground layer's mask; 0 until first needed.</summary>
    protected int mGroundMask;
    protected bool mIsDrag;
    protected List<int>? mRayCastLayerMaskQueue;
    protected bool mIsLastMouseScroll;
    protected LuaFunction? mOnDragBegin, mOnDragging, mOnClick, mOnDragEnd;
    protected InputDataAgent? mInputAgent;
    /// <summary>Game time up to which input is ignored.</summary>
    protected float mLockTime;
    protected bool lastTouching;
    protected readonly List<Engine.UI.RaycastResult> mTouchRaycastResultList = new();

    EventHandler_OnMouse1Down? evtOnMouse1Down;
    EventHandler_OnDragBegin? evtOnDragBegin;
    EventHandler_OnDragging? evtOnDragging;
    EventHandler_OnDragEnd? evtOnDragEnd;
    EventHandler_OnClick? evtOnClick;
    EventHandler_OnUpdate? evtOnUpdate;

    /// <summary>The enabled input component of the scene.</summary>
    [ScriptVisible]
    public static InputBase? Current { get; set; }

    // The override events: native code subscribes with += and -=; a script assigns a function, which replaces
    // everything subscribed. A script function that leaves an event is released then.
    [ScriptVisible] public EventHandler_OnMouse1Down? Evt_OnMouse1Down { get => evtOnMouse1Down; set => Swap(ref evtOnMouse1Down, value); }
    [ScriptVisible] public EventHandler_OnDragBegin? Evt_OnDragBegin { get => evtOnDragBegin; set => Swap(ref evtOnDragBegin, value); }
    [ScriptVisible] public EventHandler_OnDragging? Evt_OnDragging { get => evtOnDragging; set => Swap(ref evtOnDragging, value); }
    [ScriptVisible] public EventHandler_OnDragEnd? Evt_OnDragEnd { get => evtOnDragEnd; set => Swap(ref evtOnDragEnd, value); }
    [ScriptVisible] public EventHandler_OnClick? Evt_OnClick { get => evtOnClick; set => Swap(ref evtOnClick, value); }
    [ScriptVisible] public EventHandler_OnUpdate? Evt_OnUpdate { get => evtOnUpdate; set => Swap(ref evtOnUpdate, value); }

    static void Swap<D>(ref D? field, D? value) where D : Delegate
    {
        var old = field;
        field = value;
        ScriptDelegates.ReleaseReplaced(old, value);
    }

    /// <summary>The screen's centre in pixels, following the window when it is resized.</summary>
    protected Vector3 mScreenCenter => new(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);

    protected override void Start()
    {
        mInputAgent = new InputDataAgent();
        mLockTime = 0f;
        if (mCamera == null) mCamera = Util.GetMainCamera();
    }

    protected override void OnEnable()
    {
        if (Current != null) EngineLog.Error("Input Compoment Exist More Than On Insatance!");
        Current = this;
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected override void OnDestroy()
    {
        ScriptHandles.Release(ref mOnDragBegin);
        ScriptHandles.Release(ref mOnDragEnd);
        ScriptHandles.Release(ref mOnDragging);
        ScriptHandles.Release(ref mOnClick);
        // Native subscribers stay; what scripts assigned goes with the component that held it.
        evtOnMouse1Down = ScriptDelegates.WithoutScriptParts(evtOnMouse1Down);
        evtOnDragBegin = ScriptDelegates.WithoutScriptParts(evtOnDragBegin);
        evtOnDragging = ScriptDelegates.WithoutScriptParts(evtOnDragging);
        evtOnDragEnd = ScriptDelegates.WithoutScriptParts(evtOnDragEnd);
        evtOnClick = ScriptDelegates.WithoutScriptParts(evtOnClick);
        evtOnUpdate = ScriptDelegates.WithoutScriptParts(evtOnUpdate);
    }

    protected override void Update()
    {
        if (Time.GameTime <= mLockTime) return;
        mInputAgent!.Update();
        if (evtOnUpdate != null && evtOnUpdate()) return;
        if (mInputAgent.IsHoverUI()) return;
        ProcessTouchEvent();
        if (Application.IsMobilePlatform) return;
        ProcessMouseWheel();
    }

    /// <summary>Stores the click listener, releasing the one it replaces.</summary>
    [ScriptVisible]
    public void RegisterClickEvent(LuaFunction? func) => ScriptHandles.Replace(ref mOnClick, func);

    [ScriptVisible]
    public void RegisterDragBeginEvent(LuaFunction? func) => ScriptHandles.Replace(ref mOnDragBegin, func);

    [ScriptVisible]
    public void RegisterDraggingEvent(LuaFunction? func) => ScriptHandles.Replace(ref mOnDragging, func);

    [ScriptVisible]
    public void RegisterDragEndEvent(LuaFunction? func) => ScriptHandles.Replace(ref mOnDragEnd, func);

    /// <summary>Adds a mask to the list the click rays try in order; the same mask may come twice.</summary>
    [ScriptVisible]
    public void AddRayCastLayerMask(int mask) => (mRayCastLayerMaskQueue ??= new List<int>()).Add(mask);

    [ScriptVisible]
    public void ClearRayCastLayerMask() => mRayCastLayerMaskQueue?.Clear();

    /// <summary>Locking ignores all scene input until that much game time has passed and drops the touches held now.</summary>
    [ScriptVisible]
    public void LockAllInput(bool isLock, float maxLockTime)
    {
        if (isLock)
        {
            mLockTime = Time.GameTime + maxLockTime;
            mInputAgent?.Clear();
        }
        else mLockTime = 0f;
    }

    [ScriptVisible]
    public bool IsDragging() => mInputAgent?.IsDrag() ?? false;

    [ScriptVisible]
    public int touchCount => mInputAgent?.touchCount() ?? 0;
}

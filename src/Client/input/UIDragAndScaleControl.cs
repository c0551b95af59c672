using System.Numerics;
using Engine;
using Engine.UI;
using Lua;
using ScriptFramework;

namespace GameFramework;

/// <summary>
/// A large UI picture (a map image) as a view: one finger pans it within its edges, two pinch-zoom it (by the change
/// of their squared distance), the wheel zooms, and a zoom left inside the margin of either limit eases back once no
/// finger has touched for 0.3 s. Taps go to a script in the picture's own units from its lower-left corner, and icons
/// are placed in the same units. The picture is centred on the screen with its pivot at its centre.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UIDragAndScaleControl : Component, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    [ScriptVisible]
    public enum eScaleMode { Height = 0, Width = 1 }

    const float PinchPerSquaredPixel = 1e-6f;
    const float ScrollStep = 0.1f;
    const float HandsOffSeconds = 0.3f;
    const float EaseBackPerSecond = 0.33f;
    const float TapSlopSqr = 25f;

    [ScriptVisible] public eScaleMode mScaleMode = eScaleMode.Height;
    [ScriptVisible] public RectTransform? mDragTarget;
    /// <summary>The picture's unscaled width and height in canvas units.</summary>
    [ScriptVisible] public Vector2 mTargetRawSize;
    [ScriptVisible] public float mMaxmumLocalScale = 1.2f;
    [ScriptVisible] public float mMinmumLocalScale;
    [ScriptVisible] public Vector2 mPosXRange, mPosYRange;
    [ScriptVisible] public float mMinScaleSmoothDelta = 0.02f;
    [ScriptVisible] public float mMaxScaleSmoothDelta = 0.2f;

    bool mIsDragScale;
    Vector2 mLastTouchPos1, mLastTouchPos2;
    /// <summary>Game time at which the hands-off period began; 0 while none runs.</summary>
    float mSmoothBeginTime;
    LuaFunction? mOnClickLuaEvent;
    Camera? mUICamera;

    /// <summary>Screen pixels per canvas unit by height: the panel manager's while the game runs, else from the scaler of this control's canvas; 1 when neither says.</summary>
    public float GUIScale
    {
        get
        {
            var scale = GameManager.IsGameRunning() && Core.Instance.PanelMgr is { } panels
                ? panels.GUIRootScale
                : GetComponentInParent<CanvasScaler>() is { ReferenceResolution.Y: > 0f } scaler ? Screen.Height / scaler.ReferenceResolution.Y : 1f;
            return scale > 0f ? scale : 1f;
        }
    }

    /// <summary>The panel manager's UI camera; without a panel manager that of "KGUICamera". Found once.</summary>
    public Camera? UICamera
    {
        get
        {
            if (mUICamera == null)
                mUICamera = Core.Instance.PanelMgr is { } panels ? panels.GetUICamera() : SceneObject.FindByName("KGUICamera")?.GetComponent<Camera>();
            return mUICamera;
        }
    }

    float Zoom => mDragTarget?.LocalScale.X ?? 1f;

    /// <summary>The zoom limits: the smallest lets the picture's height fill the screen; the largest leaves room for the elastic margin.</summary>
    protected override void Start()
    {
        if (!HasPicture(nameof(Start))) return;
        mMinmumLocalScale = Screen.Height / mTargetRawSize.Y / GUIScale;
        mMaxmumLocalScale += mMaxScaleSmoothDelta;
        SetLocalScale(0f);
    }

    protected override void OnDestroy() => ScriptHandles.Release(ref mOnClickLuaEvent);

    [ScriptVisible]
    public void RegisterClickLuaEvent(LuaFunction? call) => ScriptHandles.Replace(ref mOnClickLuaEvent, call);

    /// <summary>A picture of no size has no zoom to fit: that is an error, and the zoom stays as it is.</summary>
    bool HasPicture(string operation)
    {
        if (mDragTarget != null && mTargetRawSize.X > 0f && mTargetRawSize.Y > 0f) return true;
        EngineLog.Error($"[UIDragAndScaleControl.{operation}] {SceneObject.Name} needs a picture and its raw size, got {mTargetRawSize}");
        return false;
    }

    /// <summary>Sets the zoom within its limits and the pan ranges it allows, and holds the picture inside them.</summary>
    [ScriptVisible]
    public void SetLocalScale(float localS)
    {
        if (!HasPicture(nameof(SetLocalScale))) return;
        var c = Math.Clamp(localS, mMinmumLocalScale, MathF.Max(mMinmumLocalScale, mMaxmumLocalScale));
        if (mScaleMode == eScaleMode.Width)
        {
            EngineLog.Error("TODO If Needed");
            return;
        }
        var g = GUIScale;
        var hy = (mTargetRawSize.Y * c * g - Screen.Height) * 0.5f / g;
        mPosYRange = new Vector2(-hy, hy);
        var wide = c * g * mTargetRawSize.X;
        var hx = wide > Screen.Width ? (wide - Screen.Width) * 0.5f / g : 0f;
        mPosXRange = new Vector2(-hx, hx);
        mDragTarget!.LocalScale = new Vector3(c);
        var p = mDragTarget.LocalPosition;
        SetPosition(p.X, p.Y);
    }

    /// <summary>Moves the picture, held inside the pan ranges.</summary>
    public void SetPosition(float x, float y)
    {
        if (mDragTarget != null) mDragTarget.LocalPosition = new Vector3(Within(x, mPosXRange), Within(y, mPosYRange), 0f);
    }

    static float Within(float v, Vector2 range) => MathF.Min(MathF.Max(v, range.X), range.Y);

    /// <summary>One finger pans by the pointer's movement in pixels; from two on, the change of the fingers' squared distance zooms.</summary>
    [ScriptVisible]
    public void OnDrag(PointerEventData eventData)
    {
        if (mDragTarget == null) return;
        if (Input.TouchCount <= 1)
        {
            mIsDragScale = false;
            var p = mDragTarget.LocalPosition;
            SetPosition(p.X + eventData.Delta.X, p.Y + eventData.Delta.Y);
            return;
        }
        var first = Input.GetTouch(0).Position;
        var second = Input.GetTouch(1).Position;
        if (!mIsDragScale)
        {
            (mLastTouchPos1, mLastTouchPos2) = (first, second);
            mIsDragScale = true;
            return;
        }
        var before = Vector2.DistanceSquared(mLastTouchPos1, mLastTouchPos2);
        (mLastTouchPos1, mLastTouchPos2) = (first, second);
        SetLocalScale(Zoom + (Vector2.DistanceSquared(first, second) - before) * PinchPerSquaredPixel);
    }

    [ScriptVisible]
    public void OnEndDrag(PointerEventData eventData) => mIsDragScale = false;

    [ScriptVisible]
    public void OnScroll(PointerEventData eventData) => SetLocalScale(Zoom + eventData.ScrollDelta.Y * ScrollStep);

    /// <summary>A tap that moved less than 5 pixels from its press goes to the receiver as the picture point under it.</summary>
    [ScriptVisible]
    public void OnPointerClick(PointerEventData eventData)
    {
        if (mDragTarget == null || mOnClickLuaEvent is not { IsAlive: true } receiver) return;
        if (Vector2.DistanceSquared(eventData.Position, eventData.PressPosition) >= TapSlopSqr) return;
        var g = GUIScale;
        var s = Zoom;
        var size = mDragTarget.Size;
        var local = mDragTarget.LocalPosition;
        var pointer = eventData.Position;
        var u = ((s * size.X * g - Screen.Width) * 0.5f / g - local.X + pointer.X / g) / s;
        var v = ((s * size.Y * g - Screen.Height) * 0.5f / g - local.Y + pointer.Y / g) / s;
        receiver.Call(u, v);
    }

    /// <summary>Puts the icon on top of the picture at a point in picture units, at the given scale when the picture is at its smallest.</summary>
    [ScriptVisible]
    public void AddIcon(SceneObject? go, float imgPosX, float imgPosY, float fixedScale)
    {
        if (go == null || mDragTarget == null) return;
        go.SetActive(true);
        go.Transform.SetParent(mDragTarget, false);
        go.Transform.SetAsLastSibling();
        go.Transform.LocalScale = new Vector3(mMinmumLocalScale > 0f ? fixedScale / mMinmumLocalScale : fixedScale);
        Span<Vector3> corners = stackalloc Vector3[4];
        mDragTarget.GetLocalCorners(corners);
        var size = corners[2] - corners[0];
        go.Transform.LocalPosition = new Vector3(imgPosX - size.X / 2f, imgPosY - size.Y / 2f, 0f);
    }

    /// <summary>Kept for the scripts that call it: icons stay until their owners remove them.</summary>
    [ScriptVisible]
    public void ClearIcon() { }

    /// <summary>Kept for the scripts that call it: icons grow with the picture by their parenting.</summary>
    [ScriptVisible]
    public void UpdateIconScale() { }

    /// <summary>The elastic return: once no finger has touched for 0.3 s of game time, a zoom inside either margin eases out of it.</summary>
    protected override void Update()
    {
        if (InputBase.Current is not { } input || input.touchCount > 0)
        {
            mSmoothBeginTime = 0f;
            return;
        }
        if (mSmoothBeginTime == 0f) mSmoothBeginTime = Time.GameTime;
        if (Time.GameTime - mSmoothBeginTime <= HandsOffSeconds || mDragTarget == null) return;
        var s = Zoom;
        var step = Time.DeltaTime * EaseBackPerSecond;
        if (s - mMinmumLocalScale < mMinScaleSmoothDelta) SetLocalScale(MathF.Min(s + step, mMinmumLocalScale + mMinScaleSmoothDelta));
        else if (mMaxmumLocalScale - s < mMaxScaleSmoothDelta) SetLocalScale(MathF.Max(s - step, mMaxmumLocalScale - mMaxScaleSmoothDelta));
    }
}

using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;
using Lua;

public partial class InputBase
{
    /// <summary>
    /// A click casts a ray per registered mask, in order, and the first mask that hits anything gives the script its
    /// <see cref="MapClickInfo"/>; no hit calls the listener with nothing. Always true: the click is taken either way.
    /// </summary>
    protected virtual bool OnClick(Vector3 pos)
    {
        if (evtOnClick != null && evtOnClick(pos)) return true;
        if (!mOpenTestClick || mOnClick == null || mCamera == null || mInputAgent!.IsDrag()) return true;
        var ray = EngineExtends.ScreenPointToRayEx(mCamera, pos);
        if (mRayCastLayerMaskQueue != null)
            foreach (var mask in mRayCastLayerMaskQueue)
                if (DoRayCast(ray, pos, mask, out var info))
                {
                    mOnClick.Call(info);
                    return true;
                }
        mOnClick.Call();
        return true;
    }

    /// <summary>One click ray against one mask; the tag is the hit object's, else its parent's.</summary>
    protected bool DoRayCast(Ray ray, Vector3 pos, int mask, out MapClickInfo? info)
    {
        info = null;
        if (!Physics.Raycast(ray, out var hit, mTestRayDistance, mask)) return false;
        info = new MapClickInfo { hitPos = hit.Point, screenPos = pos };
        Core.Instance.GlobalBehaviourMgr?.DoRayCast();
        var tagged = hit.SceneObject.GetComponent<MapObjectBindData>();
        if ((tagged == null || !tagged.Enabled) && hit.SceneObject.Parent is { } parent) tagged = parent.GetComponent<MapObjectBindData>();
        info.bindData = tagged;
        return true;
    }

    /// <summary>
    /// A click on a given object, as the tutorial makes one: the listener gets its tag (or its parent's) with the
    /// position as both points. False, calling nothing, when a parent was asked and has no tag.
    /// </summary>
    [ScriptVisible]
    public bool ClickTarget(SceneObject? target, Vector3 pos)
    {
        if (target == null)
        {
            EngineLog.Error("[InputBase.ClickTarget] target is null!");
            return false;
        }
        var tagged = target.GetComponent<MapObjectBindData>();
        if ((tagged == null || !tagged.Enabled) && target.Parent is { } parent)
        {
            tagged = parent.GetComponent<MapObjectBindData>();
            if (tagged == null) return false;
        }
        var info = new MapClickInfo { hitPos = pos, screenPos = pos, bindData = tagged };
        Core.Instance.GlobalBehaviourMgr?.DoRayCast();
        mOnClick?.Call(info);
        return true;
    }

    /// <summary>The point of the "Ground" layer under a screen position, within the ray distance.</summary>
    [ScriptVisible]
    public bool GetGroundHitPos(Vector3 screenPos, out Vector3 hitPos)
    {
        hitPos = Vector3.Zero;
        if (mGroundMask == 0) mGroundMask = 1 << (Layers.NameToLayer(ConstDefine.Layer_Ground) & 31);
        if (mCamera == null)
        {
            mCamera = Util.GetMainCamera();
            if (mCamera == null)
            {
                EngineLog.Error("Get Main Camera return null!");
                return false;
            }
        }
        var ray = EngineExtends.ScreenPointToRayEx(mCamera, screenPos);
        if (!Physics.Raycast(ray, out var hit, mTestRayDistance, mGroundMask)) return false;
        hitPos = hit.Point;
        return true;
    }

    [ScriptVisible]
    public bool GetViewCenterGroundPos(out Vector3 hitPos) => GetGroundHitPos(mScreenCenter, out hitPos);

    /// <summary>Desktop: the left button went down over the UI this frame; phones: the first touch began over it.</summary>
    public bool IsKGUIHover()
    {
        if (EventSystem.Current is not { } events) return false;
        if (!Application.IsMobilePlatform) return Input.GetMouseButtonDown(0) && events.IsPointerOverGameObject(-1);
        if (Input.TouchCount == 0) return false;
        var first = Input.GetTouch(0);
        return first.Phase == TouchPhase.Began && events.IsPointerOverGameObject(first.FingerId);
    }

    public bool IsKGUIHover2() => IsPointerOverGameObject(Input.MousePosition);

    /// <summary>Whether any UI element lies under the screen position.</summary>
    public bool IsPointerOverGameObject(Vector2 screenPosition)
    {
        mTouchRaycastResultList.Clear();
        EventSystem.Current?.RaycastAll(screenPosition, mTouchRaycastResultList);
        return mTouchRaycastResultList.Count > 0;
    }
}

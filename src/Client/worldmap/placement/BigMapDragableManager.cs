using System.Numerics;
using Engine;
using GameFramework;
using Lua;

/// <summary>
/// Owns the avatars being placed and takes the world-map input while any exists: a press on an avatar picks it, a drag
/// moves it over the ground with its blocked state, the drop snaps it or sends it back, and a tap cancels.
/// </summary>
public sealed class BigMapDragableManager
{
    public const string RootName = "Root_Dragable";
    const float PickDistance = 100f;

    readonly List<ISceneDragableObject> mDragObjList = new();
    BigMapInputHandler? mBigMapInputHandler;
    ISceneDragableObject? mCurrentDragObject;
    SceneObject? mRoot;
    LuaFunction? mOnCancelCallback;
    readonly InputBase.EventHandler_OnMouse1Down mTestDragObject;
    readonly InputBase.EventHandler_OnDragBegin mOnDragBegin;
    readonly InputBase.EventHandler_OnDragging mDraggingObject;
    readonly InputBase.EventHandler_OnDragEnd mDragEnd;
    readonly InputBase.EventHandler_OnClick mOnClick;

    public BigMapDragableManager()
    {
        mTestDragObject = TestDragObject;
        mOnDragBegin = OnDragBegin;
        mDraggingObject = DraggingObject;
        mDragEnd = DragEnd;
        mOnClick = OnClick;
    }

    internal IReadOnlyList<ISceneDragableObject> Objects => mDragObjList;

    internal ISceneDragableObject? CurrentDragObject => mCurrentDragObject;

    public bool IsDragMode() => mDragObjList.Count > 0;

    public void RegisterCancelCallback(LuaFunction? func) => ScriptHandles.Replace(ref mOnCancelCallback, func);

    public ISceneDragableObject? GetDragObject(string name)
    {
        foreach (var o in mDragObjList)
            if (o.GetName() == name) return o;
        return null;
    }

    /// <summary>
    /// Builds the avatar and tells its listener where it stands. An avatar that cannot join (no world-map input, a name
    /// taken, nothing to build it in) is destroyed with everything it holds, its listener included.
    /// </summary>
    public void AddObject(ISceneDragableObject o)
    {
        if (!InitInputEvent())
        {
            o.Destroy();
            return;
        }
        if (!mRoot) mRoot = new SceneObject(RootName);
        if (GetDragObject(o.GetName()) != null)
        {
            EngineLog.Error("[BigMapDragableManager.AddObject] Name Exist!");
            o.Destroy();
            return;
        }
        if (!o.Create(mRoot!.Transform))
        {
            o.Destroy();
            return;
        }
        mDragObjList.Add(o);
        o.NotifyListener();
    }

    public bool InitInputEvent()
    {
        if (mBigMapInputHandler != null) return true;
        if (InputBase.Current is not BigMapInputHandler handler)
        {
            EngineLog.Error("[BigMapDragableManager.AddObject] Find BigMapDragableManager Failed!");
            return false;
        }
        handler.Evt_OnMouse1Down += mTestDragObject;
        handler.Evt_OnDragBegin += mOnDragBegin;
        handler.Evt_OnDragging += mDraggingObject;
        handler.Evt_OnDragEnd += mDragEnd;
        handler.Evt_OnClick += mOnClick;
        mBigMapInputHandler = handler;
        return true;
    }

    /// <summary>A press picks the first avatar, in the order added, whose model the pointer's ray meets.</summary>
    public bool TestDragObject(Vector2 touchPos)
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        mCurrentDragObject = null;
        var ray = EngineExtends.ScreenPointToRayEx(camera, new Vector3(touchPos, 0f));
        if (Physics.Raycast(ray, out var hit, PickDistance, Layers.GetMask(ConstDefine.Layer_DragableObject)))
            foreach (var o in mDragObjList)
                if (o.Equal(hit.SceneObject))
                {
                    mCurrentDragObject = o;
                    break;
                }
        return mCurrentDragObject != null;
    }

    /// <summary>While any avatar exists every drag is the placement's, so the map never pans under it.</summary>
    public bool OnDragBegin() => IsDragMode();

    public bool DraggingObject(Vector3 dragDelta, Vector2 touchPos)
    {
        if (mCurrentDragObject == null || mBigMapInputHandler == null) return false;
        if (!mBigMapInputHandler.GetGroundHitPos(new Vector3(touchPos, 0f), out var ground)) return false;
        mCurrentDragObject.SetDraggingPosition(ground);
        GetCurrentDragObjectInfo(out _, out _, out var isBlocked);
        mCurrentDragObject.SetPosBlockState(isBlocked);
        mCurrentDragObject.NotifyListener();
        return true;
    }

    /// <summary>The drop snaps the avatar to its cell, or sends it back to its last valid one over blocked ground.</summary>
    public bool DragEnd()
    {
        if (mCurrentDragObject == null) return false;
        GetCurrentDragObjectInfo(out var x, out var z, out var isBlocked);
        if (isBlocked) mCurrentDragObject.RevertToValidGridPos();
        else mCurrentDragObject.SetValidGridPos(x, z);
        mCurrentDragObject.NotifyListener();
        mCurrentDragObject = null;
        return true;
    }

    /// <summary>A tap cancels once: the cancel function is called, then let go.</summary>
    public bool OnClick(Vector3 touchPos)
    {
        if (mOnCancelCallback == null) return false;
        ScriptHandles.CallOnce(ref mOnCancelCallback);
        return true;
    }

    public void GetCurrentDragObjectInfo(out int x, out int z, out bool isBlocked) => GetInfo(mCurrentDragObject, out x, out z, out isBlocked);

    /// <summary>The avatar's cell and whether the ground under its range is blocked; (0, 0, blocked) without such an avatar.</summary>
    public void GetDragObjectInfo(string name, out int x, out int z, out bool isBlocked) => GetInfo(GetDragObject(name), out x, out z, out isBlocked);

    static void GetInfo(ISceneDragableObject? o, out int x, out int z, out bool isBlocked)
    {
        if (o == null)
        {
            (x, z, isBlocked) = (0, 0, true);
            return;
        }
        o.GetGridPos(out x, out z);
        o.GetRange(out var startx, out var startz, out var size);
        isBlocked = BigMapSystem.Get().GetBlockManager().IsRangeBlocked(startx, startz, size);
    }

    /// <summary>Destroys every avatar and gives the input back; the cancel function stays for the next placement.</summary>
    public void Clear()
    {
        mCurrentDragObject = null;
        foreach (var o in mDragObjList) o.Destroy();
        mDragObjList.Clear();
        if (mRoot) EngineObject.Destroy(mRoot);
        mRoot = null;
        if (mBigMapInputHandler == null) return;
        mBigMapInputHandler.Evt_OnMouse1Down -= mTestDragObject;
        mBigMapInputHandler.Evt_OnDragBegin -= mOnDragBegin;
        mBigMapInputHandler.Evt_OnDragging -= mDraggingObject;
        mBigMapInputHandler.Evt_OnDragEnd -= mDragEnd;
        mBigMapInputHandler.Evt_OnClick -= mOnClick;
        mBigMapInputHandler = null;
    }

    /// <summary>Leaving the map clears it and lets the cancel function go uncalled.</summary>
    public void OnExit()
    {
        Clear();
        ScriptHandles.Release(ref mOnCancelCallback);
    }
}

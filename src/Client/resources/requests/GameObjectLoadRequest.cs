using Engine;
using Lua;

/// <summary>
/// A template, delivered as it is or as an inactive copy, to a script function or to a callback; a failure tells
/// the error callback and gives the reference back. The script function is released when the request is cleared.
/// </summary>
public sealed class GameObjectLoadRequest : ResLoadRequest
{
    /// <summary>Told (template or copy, <see cref="mCallbackParam"/>, id).</summary>
    public LuaFunction? mCallback;
    public bool mIsInstantiate;
    public int mCallbackParam;
    public Action<SceneObject?, int, string?>? mLoadedAction;
    public Action<string?>? mErrorAction;

    public override void OnLoadOk(object? resObj)
    {
        if (mCallback != null) mCallback.Call(ResModuleInterface.TemplateOrCopy(resObj, mIsInstantiate), mCallbackParam, mResGUID);
        else mLoadedAction?.Invoke(ResModuleInterface.TemplateOrCopy(resObj, mIsInstantiate), mResGUID, mResNameWithExt);
    }

    public override void OnLoadFail()
    {
        var id = mResGUID;
        try { mErrorAction?.Invoke(mResNameWithExt); }
        finally { resInterface?.ReleaseRes(id); }
    }

    public override void Clear()
    {
        base.Clear();
        mCallback?.Dispose();
        mCallback = null;
        mIsInstantiate = false;
        mCallbackParam = 0;
        mLoadedAction = null;
        mErrorAction = null;
    }
}

using Engine;

/// <summary>A template, delivered as it is or as an inactive copy; a failure tells the error callback and gives the reference back.</summary>
public sealed class GameObjectLoadRequest : ResLoadRequest
{
    public bool mIsInstantiate;
    public Action<SceneObject?, int, string?>? mLoadedAction;
    public Action<string?>? mErrorAction;

    public override void OnLoadOk(object? resObj)
    {
        if (mLoadedAction == null) return;
        mLoadedAction(ResModuleInterface.TemplateOrCopy(resObj, mIsInstantiate), mResGUID, mResNameWithExt);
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
        mIsInstantiate = false;
        mLoadedAction = null;
        mErrorAction = null;
    }
}

using Engine;

/// <summary>A panel template; a failure tells the panel manager with id -1 and gives the reference back.</summary>
public sealed class UILoadRequest : ResLoadRequest
{
    public Action<SceneObject?, string?, int, object[]?>? mCallback;
    public string? mUIName;
    public object[]? mOnShowParams;

    public override void OnLoadOk(object? resObj) => mCallback?.Invoke(resObj as SceneObject, mUIName, mResGUID, mOnShowParams);

    public override void OnLoadFail()
    {
        var id = mResGUID;
        try { mCallback?.Invoke(null, mUIName, -1, mOnShowParams); }
        finally { resInterface?.ReleaseRes(id); }
    }

    public override void Clear()
    {
        base.Clear();
        mCallback = null;
        mUIName = null;
        mOnShowParams = null;
    }
}

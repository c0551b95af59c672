using Engine;

/// <summary>The general request of the resource contexts: any loadable type, told (object or null, id, name).</summary>
public sealed class CommonResRequest : ResLoadRequest
{
    public Action<EngineObject?, int, string?>? loadedAction;
    public eResLoadRequetType realResType;

    public override void OnLoadOk(object? resObj) => loadedAction?.Invoke(resObj as EngineObject, mResGUID, mResNameWithExt);

    public override void OnLoadFail() => loadedAction?.Invoke(null, mResGUID, mResNameWithExt);

    public override void Clear()
    {
        base.Clear();
        loadedAction = null;
    }
}

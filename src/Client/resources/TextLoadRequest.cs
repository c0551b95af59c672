using Engine;

/// <summary>
/// A text read once and let go: the reference its load took is given back as soon as the text is delivered,
/// and also when the load fails, so a failed text does not hold its loader for the rest of the run.
/// </summary>
public sealed class TextLoadRequest() : EventLoadRequest<TextAsset>(new TextLoadRequestEvent())
{
    public override void OnLoadOk(object? resObj)
    {
        base.OnLoadOk(resObj);
        GiveBack();
    }

    public override void OnLoadFail()
    {
        EngineLog.Error("Text OnLoadFail: " + mResNameWithExt);
        GiveBack();
    }

    void GiveBack()
    {
        if (mResGUID <= 0) return;
        resInterface?.ReleaseRes(mResGUID);
        mResGUID = -1;
    }
}

using Engine;
using Lua;

/// <summary>
/// A text read once and let go: the reference its load took is given back as soon as the text is delivered,
/// and also when the load fails, so a failed text does not hold its loader for the rest of the run.
/// </summary>
public sealed class TextLoadRequest() : EventLoadRequest<TextAsset>(new TextLoadRequestEvent())
{
    public override void OnLoadOk(object? resObj)
    {
        // A callback that fails must not keep the text's loader for the rest of the run.
        try { base.OnLoadOk(resObj); }
        finally { GiveBack(); }
    }

    public override void OnLoadFail()
    {
        EngineLog.Error("Text OnLoadFail: " + mResNameWithExt);
        GiveBack();
    }

    /// <summary>Scripts get the text itself, the empty text when the asset is of another kind.</summary>
    protected override void TellScript(LuaFunction call, TextAsset? loaded) => call.Call(loaded?.Text ?? "");

    void GiveBack()
    {
        if (mResGUID <= 0) return;
        resInterface?.ReleaseRes(mResGUID);
        mResGUID = -1;
    }
}

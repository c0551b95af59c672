using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// Stand-in for the widget framework's typewriter until that framework comes: it reveals a text on the same
/// object character by character in frame time, then calls its callback once and releases it.
/// </summary>
public sealed class UITextTypeWriterEffect : Component
{
    float mSpeed = 30f;
    string mFull = "";
    float mElapsed;
    bool mWriting;
    Text? mText;
    LuaFunction? mCallback;

    /// <summary>Characters per second.</summary>
    public void SetWriteSpeed(float speed) => mSpeed = speed;

    public void BeginWrite(string text, LuaFunction? callback)
    {
        Release();
        mText = GetComponent<Text>();
        if (mText == null)
        {
            EngineLog.Error("[UITextTypeWriterEffect。BeginWrite] Text Compoment is null!" + SceneObject.Name);
            callback?.Dispose();
            return;
        }
        mFull = text ?? "";
        mCallback = callback;
        mElapsed = 0f;
        mWriting = true;
        mText.Value = "";
        // No speed would never finish: the text shows at once instead.
        if (mSpeed <= 0f) Finish(call: true);
    }

    /// <summary>The whole text at once; the callback runs only when asked, and is released either way.</summary>
    public void CompleteImmediately(bool doCallback) => Finish(doCallback);

    protected override void Update()
    {
        if (!mWriting || mText == null) return;
        mElapsed += Time.DeltaTime;
        var shown = (int)Math.Min(mFull.Length, MathF.Floor(mElapsed * mSpeed));
        if (shown >= mFull.Length)
        {
            Finish(call: true);
            return;
        }
        mText.Value = mFull[..shown];
    }

    protected override void OnDestroy() => Release();

    void Finish(bool call)
    {
        mWriting = false;
        if (mText != null) mText.Value = mFull;
        var callback = mCallback;
        mCallback = null;
        if (callback == null) return;
        try
        {
            if (call) callback.Call();
        }
        finally { callback.Dispose(); }
    }

    void Release()
    {
        mCallback?.Dispose();
        mCallback = null;
    }
}

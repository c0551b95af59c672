using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// Reveals a text on the label of its object character by character on game time, then calls the script's function
/// once and lets it go. It is disabled while it has nothing to write.
/// </summary>
public sealed class UITextTypeWriterEffect : Component
{
    public Text? text;
    public float writeSpeed = 30f;
    public float onCharCostTime = 1f / 30f;
    public string data = "";
    public int curDataIndex;
    public float timer;

    [NonSerialized] LuaFunction? completed;
    bool mBegun;

    protected override void Awake()
    {
        // Added to an inactive object, it wakes only after BeginWrite has set it going.
        if (!mBegun) Enabled = false;
    }

    /// <summary>Characters per second.</summary>
    public void SetWriteSpeed(float speed)
    {
        writeSpeed = speed;
        onCharCostTime = 1f / speed;
    }

    /// <summary>Empties the label and writes the text into it; the function is called when the last character shows.</summary>
    public void BeginWrite(string? _text, LuaFunction? callback)
    {
        text ??= GetComponent<Text>();
        if (text == null)
        {
            EngineLog.Error("[UITextTypeWriterEffect。BeginWrite] Text Compoment is null!" + SceneObject.Name);
            callback?.Dispose();
            return;
        }
        text.Value = "";
        text.Font?.RequestCharactersInTexture(_text);
        data = _text ?? "";
        curDataIndex = 0;
        timer = 0f;
        ScriptHandles.Replace(ref completed, callback);
        mBegun = true;
        Enabled = true;
    }

    /// <summary>Shows the whole text at once; the function is called only when asked, and let go either way.</summary>
    public void CompleteImmediately(bool doCallback)
    {
        if (!string.IsNullOrEmpty(data) && text != null) text.Value = data;
        if (doCallback) ScriptHandles.CallOnce(ref completed);
        else ScriptHandles.Release(ref completed);
        Enabled = false;
    }

    protected override void Update()
    {
        if (text == null) return;
        // An empty text, or a speed that would never get to the end, is written at once.
        if (data.Length == 0 || !(writeSpeed > 0f))
        {
            Finish();
            return;
        }
        timer += Time.DeltaTime;
        var n = (int)MathF.Floor(timer * writeSpeed);
        if (n <= 0) return;
        timer -= n * onCharCostTime;
        curDataIndex = Math.Clamp(curDataIndex + n, 0, data.Length - 1);
        text.Value = data[..(curDataIndex + 1)];
        if (curDataIndex >= data.Length - 1) Finish();
    }

    void Finish()
    {
        text!.Value = data;
        Enabled = false;
        ScriptHandles.CallOnce(ref completed);
    }

    protected override void OnDestroyed() => ScriptHandles.Release(ref completed);
}

using Engine;
using Engine.UI;
using Lua;

public sealed partial class Util
{
    /// <summary>Writes the text out on the text object at the speed in characters per second; the callback runs once when done.</summary>
    [ScriptVisible]
    public static void ShowTypeWriterEffect(SceneObject? textGo, string str, float speed, LuaFunction endedCallback)
    {
        if (textGo == null)
        {
            endedCallback?.Dispose();
            return;
        }
        var writer = textGo.GetComponent<UITextTypeWriterEffect>() ?? textGo.AddComponent<UITextTypeWriterEffect>();
        writer.SetWriteSpeed(speed);
        writer.BeginWrite(str, endedCallback);
    }

    [ScriptVisible]
    public static void CompleteTypeWriterEffect(SceneObject? textGo, bool doCallback) =>
        textGo?.GetComponent<UITextTypeWriterEffect>()?.CompleteImmediately(doCallback);

    /// <summary>Shows the text, or as much as fits in the text's rectangle less one character, followed by "...".</summary>
    [ScriptVisible]
    public static void SetTextWithEllipsis(Transform? textTransform, string value)
    {
        var text = textTransform?.SceneObject.GetComponent<Text>();
        if (text == null) return;
        value ??= "";
        var visible = text.CountVisibleCharacters(value);
        text.Value = visible < value.Length ? value[..Math.Max(0, visible - 1)] + "..." : value;
    }

    [ScriptVisible]
    public static void SetScrollRect(SceneObject? go, float elasticity)
    {
        if (go == null) return;
        var scroll = go.GetComponent<ScrollRect>();
        if (scroll == null)
        {
            EngineLog.Error("[Util.SetScrollRect] not found ScrollRect!");
            return;
        }
        scroll.Elasticity = elasticity;
    }

    /// <summary>A click on the object calls the script function; the function stays with the object's relay for the object's life.</summary>
    [ScriptVisible]
    public static void AddClick(SceneObject? go, LuaFunction luafuc)
    {
        if (go == null || luafuc == null) return;
        EventTriggerListener.Get(go).onClick += _ => luafuc.Call();
    }
}

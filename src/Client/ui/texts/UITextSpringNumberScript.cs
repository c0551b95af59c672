using CvUIFrameWork;
using Engine;
using Lua;

/// <summary>The scripts' face of the rolling number on the same object; the styles are the numbers of its NumberStyle.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UITextSpringNumberScript : Component
{
    UITextSpringNumber? _uiTextSpringNum;

    /// <summary>The rolling number on this object, added when it has none.</summary>
    public UITextSpringNumber SprintNum => _uiTextSpringNum ??= Of(SceneObject);

    static UITextSpringNumber Of(SceneObject obj) => obj.GetComponent<UITextSpringNumber>() ?? obj.AddComponent<UITextSpringNumber>();

    /// <summary>Rolls the object's number to the end value; the function hears the end value. Nothing happens without a time.</summary>
    [ScriptVisible]
    public static void NumberStartGoto(SceneObject? obj, int style, double startNum, double endNum, float updateGap, string? fmt, float usedTimeSec,
        int digitCount, LuaFunction? endCall)
    {
        if (usedTimeSec <= 0 || obj == null)
        {
            if (obj == null) EngineLog.Error("[UITextSpringNumberScript.NumberStartGoto] no object to roll a number on");
            endCall?.Dispose();
            return;
        }
        Of(obj).StartGoto((UITextSpringNumber.NumberStyle)style, startNum, endNum, updateGap, fmt, usedTimeSec, digitCount, endCall);
    }

    /// <summary>Rolls the object's number for ever at the rate per second; nothing happens at a rate of 0.</summary>
    [ScriptVisible]
    public static void NumberStart(SceneObject? obj, int style, double startNum, float updateGap, string? fmt, float increasePerSec, int digitCount)
    {
        if (increasePerSec == 0) return;
        if (obj == null)
        {
            EngineLog.Error("[UITextSpringNumberScript.NumberStart] no object to roll a number on");
            return;
        }
        var number = Of(obj);
        number.mNumStype = (UITextSpringNumber.NumberStyle)style;
        number.mUpdateGap = updateGap;
        number.mNumberDigit = digitCount;
        number.SetStart(startNum, increasePerSec, fmt);
    }

    [ScriptVisible]
    public void SetStart(double startNum, float increasePerSec, string? fmt) => SprintNum.SetStart(startNum, increasePerSec, fmt);

    [ScriptVisible]
    public void StartGoto(int style, double startNum, double endNum, float updateGap, string? fmt, float usedTimeSec, int digitCount, LuaFunction? endCall) =>
        SprintNum.StartGoto((UITextSpringNumber.NumberStyle)style, startNum, endNum, updateGap, fmt, usedTimeSec, digitCount, endCall);

    [ScriptVisible]
    public void Continue() => SprintNum.Continue();

    [ScriptVisible]
    public void Pause() => SprintNum.Pause();

    [ScriptVisible]
    public void UpdateEndValue(float endNum) => SprintNum.UpdateEndValue(endNum);

    [ScriptVisible]
    public void ContinueEndValue(float endNum) => SprintNum.ContinueEndValue(endNum);
}

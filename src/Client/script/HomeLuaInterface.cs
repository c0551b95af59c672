using CvUIFrameWork;
using Engine;
using Lua;

/// <summary>Makes objects of the home city blink through their materials, in one call each; the calls add the blink component when missing.</summary>
[ScriptVisible]
public sealed class HomeLuaInterface
{
    static TweenMaterial? Blink(SceneObject? obj) =>
        obj == null ? null : obj.GetComponent<TweenMaterial>() ?? obj.AddComponent<TweenMaterial>();

    public static void SetBlinkMaterialFloat(SceneObject? obj, string flexName, float start, float end) =>
        Blink(obj)?.SetBlinkMaterialFloat(flexName, start, end);

    public static void SetBlinkMaterialColorSingle(SceneObject? obj, string colorName, string paramName, float start, float end) =>
        Blink(obj)?.SetBlinkMaterialColorSingle(colorName, paramName, start, end);

    public static void SetBlinkMaterialColor(SceneObject? obj, int startR, int startG, int startB, int startA, int endR, int endG, int endB, int endA) =>
        Blink(obj)?.SetBlinkMaterialColor(startR, startG, startB, startA, endR, endG, endB, endA);

    /// <summary>One blink lasts onceTime seconds of unscaled time, blinkCount in all (0 or less: until stopped); the function is called when they are over.</summary>
    public static void StartBlinkMaterial(SceneObject? obj, float onceTime, int blinkCount, LuaFunction? call)
    {
        var blink = Blink(obj);
        var end = call == null ? null : new FinishCallback(call);
        if (blink == null) end?.Release();
        else blink.StartTween(onceTime, blinkCount, end);
    }

    /// <summary>Stops the blink of an object that has one; its pending function goes uncalled.</summary>
    public static void StopBlinkMaterial(SceneObject? obj) => obj?.GetComponent<TweenMaterial>()?.StopTween();
}

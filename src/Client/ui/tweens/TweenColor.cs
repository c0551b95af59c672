using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// Colours what the object has of a graphic, its renderer's own material and a light (a graphic below it when it has
/// none of the three); a light is on exactly while its colour is more than black.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenColor : UITweener
{
    [ScriptVisible] public Color from = Color.White;
    [ScriptVisible] public Color to = Color.White;

    bool mCached;
    Graphic? mGraphic;
    Material? mMat;
    Light? mLight;

    void Cache()
    {
        if (mCached) return;
        mCached = true;
        mGraphic = GetComponent<Graphic>();
        mMat = GetComponent<Renderer>()?.Material;
        mLight = GetComponent<Light>();
        if (mGraphic == null && mMat == null && mLight == null) mGraphic = GetComponentInChildren<Graphic>(true);
    }

    [ScriptVisible]
    public Color value
    {
        get
        {
            Cache();
            if (mGraphic != null) return mGraphic.Color;
            if (mLight != null) return mLight.Color;
            return mMat != null ? mMat.Color : Color.Black;
        }
        set
        {
            Cache();
            if (mGraphic != null) mGraphic.Color = value;
            if (mMat != null) mMat.Color = value;
            if (mLight == null) return;
            mLight.Color = value;
            mLight.Enabled = value.R + value.G + value.B > 0.01f;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    [ScriptVisible]
    public void SetCurrentValueToStart() => value = from;

    [ScriptVisible]
    public void SetCurrentValueToEnd() => value = to;

    [ScriptVisible]
    public static TweenColor Begin(SceneObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        comp.from = comp.value;
        comp.to = color;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}

using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// Colours what the object has of a graphic, its renderer's own material and a light (a graphic below it when it has
/// none of the three); a light is on exactly while its colour is more than black.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenColor : ValueTweener<Color>
{
    bool mCached;
    Graphic? mGraphic;
    Material? mMat;
    Light? mLight;

    public TweenColor() : base(Color.White, Color.White) { }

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
    public override Color value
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

    protected override Color Lerp(Color from, Color to, float factor) => Color.Lerp(from, to, factor);

    [ScriptVisible]
    public static TweenColor Begin(SceneObject go, float duration, Color color) => BeginTo<TweenColor>(go, duration, color);
}

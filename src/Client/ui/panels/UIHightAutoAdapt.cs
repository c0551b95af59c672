using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps its rectangle's height in bounds every frame: under a fixed maximum, or following another rectangle's height
/// under a limit that depends on whether a given object is shown.
/// </summary>
public sealed class UIHightAutoAdapt : Component
{
    public enum AdaptType
    {
        Delay = 0,
        Single = 1,
    }

    /// <summary>The rectangle followed and the limits that apply while an object is shown or not.</summary>
    [Serializable]
    public sealed class WithObjMaxHeight
    {
        public RectTransform? uiAdaptTransform;
        public float uiAdaptOffset;
        public SceneObject? uiShowHideObj;
        public float uiObjShowHeight;
        public float uiObjHideHeight;
    }

    public AdaptType mAdaptType = AdaptType.Single;
    public WithObjMaxHeight? mDelayHeight;
    public float mSelfMaxHeight;
    RectTransform? mRect;

    protected override void Start() => mRect = RectTransform.Ensure(SceneObject);

    protected override void Update()
    {
        if (mRect == null) return;
        var size = mRect.SizeDelta;
        if (mAdaptType == AdaptType.Single)
        {
            if (mSelfMaxHeight > 0 && size.Y > mSelfMaxHeight) mRect.SizeDelta = size with { Y = mSelfMaxHeight };
            return;
        }
        if (mDelayHeight is not { } delay) return;
        var height = size.Y;
        if (delay.uiAdaptTransform && delay.uiAdaptTransform!.SizeDelta.Y != size.Y) height = delay.uiAdaptTransform.SizeDelta.Y + delay.uiAdaptOffset;
        if (delay.uiShowHideObj)
        {
            var limit = delay.uiShowHideObj!.ActiveSelf ? delay.uiObjShowHeight : delay.uiObjHideHeight;
            if (limit > 0) height = MathF.Min(height, limit);
        }
        mRect.SizeDelta = new Vector2(size.X, height);
    }
}

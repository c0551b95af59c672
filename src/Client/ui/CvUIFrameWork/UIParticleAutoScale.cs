using System.Numerics;
using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// Scales the particle effects of a panel, and chosen nodes, by the panel's size against a design size: the smaller
/// of the width and height ratios, from the scales they had when it woke.
/// </summary>
public sealed class UIParticleAutoScale : Component
{
    [Serializable]
    public sealed class ScaleData
    {
        public Transform? transform;
        public Vector3 beginScale = Vector3.One;
    }

    public float designWidth = 1334f;
    public float designHeight = 750f;
    public List<RectTransform?> uiRectScaleNode = new();
    public RectTransform? uiDelayTransform;
    public List<ScaleData> scaleDatas = new();

    protected override void Awake()
    {
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            scaleDatas.Add(new ScaleData { transform = system.Transform, beginScale = system.Transform.LocalScale });
        foreach (var node in uiRectScaleNode)
            if (node) scaleDatas.Add(new ScaleData { transform = node, beginScale = node!.LocalScale });
    }

    protected override void Start() => ScaleAction();

    public void ScaleAction()
    {
        if (!uiDelayTransform) return;
        var size = uiDelayTransform!.SizeDelta;
        float? ratio = null;
        if (designWidth > 0) ratio = size.X / designWidth;
        if (designHeight > 0) ratio = MathF.Min(ratio ?? float.MaxValue, size.Y / designHeight);
        if (ratio is not { } r) return;
        foreach (var data in scaleDatas)
            if (data.transform) data.transform!.LocalScale = data.beginScale * r;
    }
}

using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Clips the particles under a UI rectangle to it: every clip-shader material below gets the rectangle's world corners,
/// when the component starts and whenever the rectangle's size changes. The shared materials change, so every user of
/// one gets the same rectangle.
/// </summary>
public sealed class ParticlesCut : Component, IRectSizeChangedHandler
{
    public const string ClipShaderName = "CorvanGame/Effect/ParticlesAdditiveMask";

    protected override void Start() => ChangeArea();

    public void OnRectSizeChanged() => ChangeArea();

    public void ChangeArea() => ChangeArea(SceneObject);

    /// <summary>Corner 0 of the rectangle (bottom left) gives "_MinX" and "_MinY", corner 2 (top right) "_MaxX" and "_MaxY".</summary>
    internal static void ChangeArea(SceneObject node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Ensure(node).GetWorldCorners(corners);
        foreach (var system in node.GetComponentsInChildren<ParticleSystem>())
            foreach (var renderer in system.SceneObject.GetComponentsInChildren<Renderer>())
            {
                var material = renderer.SharedMaterial;
                if (material == null || material.ShaderName != ClipShaderName) continue;
                material.SetFloat("_MinX", corners[0].X);
                material.SetFloat("_MinY", corners[0].Y);
                material.SetFloat("_MaxX", corners[2].X);
                material.SetFloat("_MaxY", corners[2].Y);
            }
    }
}

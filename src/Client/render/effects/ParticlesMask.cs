using Engine.UI;

/// <summary>A mask that also clips the particles below it, as <see cref="ParticlesCut"/> does.</summary>
public sealed class ParticlesMask : RectMask, IRectSizeChangedHandler
{
    protected override void Start() => ChangeArea();

    public void OnRectSizeChanged() => ChangeArea();

    public void ChangeArea() => ParticlesCut.ChangeArea(SceneObject);
}

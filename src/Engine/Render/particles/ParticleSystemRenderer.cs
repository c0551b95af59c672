namespace Engine;

/// <summary>
/// Draws the particles of the particle system on its object as squares facing the camera, each in its colour tinted
/// by the material. Under a canvas it is drawn by the canvas, in the canvas's order, through the canvas's camera.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    ParticleSystem? system;

    /// <summary>The system drawn, or null when the object has none.</summary>
    public ParticleSystem? ParticleSystem
    {
        get
        {
            if (EngineObject.IsNull(system)) system = GetComponent<ParticleSystem>();
            return system;
        }
    }

    internal override bool DrawsInCanvas => true;

    protected override Bounds? LocalBounds => ParticleSystem?.LocalBounds;
}

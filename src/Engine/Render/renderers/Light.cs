using System.Numerics;

namespace Engine;

/// <summary>
/// A directional light: its colour times its intensity, travelling along its object's forward direction. It joins the
/// render world while enabled; the lit shaders take the first one.
/// </summary>
public sealed class Light : Component
{
    [SerializeField] Color color = Color.White;
    [SerializeField] float intensity = 1f;
    RenderWorld? world;

    public Color Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = Math.Max(0f, value); }

    /// <summary>The first enabled light of the current runtime's scenes, in the order they were enabled, or null.</summary>
    public static Light? First => RenderWorld.Current.Lights is { Count: > 0 } lights ? lights[0] : null;

    /// <summary>The direction the light travels along.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable()
    {
        world = RenderWorld.Current;
        world.Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);
}

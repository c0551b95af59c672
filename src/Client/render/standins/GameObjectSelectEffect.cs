using Engine;

/// <summary>
/// Stand-in for the selection highlight until the effects subsystem comes: while enabled, the colour of every
/// material under the object pulses towards white; disabling it puts the colours back.
/// </summary>
public sealed class GameObjectSelectEffect : Component
{
    /// <summary>Seconds of one pulse.</summary>
    public float period = 1f;

    readonly List<(Material material, Color color)> mOriginal = new();

    protected override void OnEnable()
    {
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
            mOriginal.Add((renderer.Material, renderer.Material.Color));
    }

    protected override void Update()
    {
        var phase = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * Time.GameTime / MathF.Max(period, 0.01f));
        foreach (var (material, color) in mOriginal) material.Color = Color.Lerp(color, Color.White, 0.5f * phase);
    }

    protected override void OnDisable()
    {
        foreach (var (material, color) in mOriginal)
            if (material != null) material.Color = color;
        mOriginal.Clear();
    }
}

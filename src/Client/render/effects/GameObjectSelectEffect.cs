using Engine;

/// <summary>
/// Flashes a selected object: enabling it lifts the "_ColorScale" of the object's own materials to twice their resting
/// value, from which they fall back at 1 per second on game time; it disables itself when all are back, and
/// disabling puts the resting values back. The materials are collected on the first enabling.
/// </summary>
public sealed class GameObjectSelectEffect : Component
{
    const string ColorScale = "_ColorScale";

    [NonSerialized] public List<Material>? materialList;
    [NonSerialized] public List<float>? materialInitParams;
    [NonSerialized] public List<float>? materialCurrentParams;

    protected override void OnEnable()
    {
        if (materialList == null) Collect();
        if (materialList!.Count == 0)
        {
            Enabled = false;
            return;
        }
        for (var i = 0; i < materialList.Count; i++) materialCurrentParams![i] = 2f * materialInitParams![i];
    }

    /// <summary>Each active renderer's own material that has the value, with the value it has now as its resting one.</summary>
    void Collect()
    {
        materialList = new List<Material>();
        materialInitParams = new List<float>();
        materialCurrentParams = new List<float>();
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
        {
            var material = renderer.Material;
            if (ScaleOf(material) is not { } value) continue;
            materialList.Add(material);
            materialInitParams.Add(value);
            materialCurrentParams.Add(value);
        }
    }

    /// <summary>The material's own value, else its shader's default, else none.</summary>
    static float? ScaleOf(Material m) => m.HasProperty(ColorScale) ? m.GetFloat(ColorScale) : m.Shader.DefaultOf(ColorScale)?.X;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var written = false;
        for (var i = 0; i < materialList!.Count; i++)
        {
            var value = materialCurrentParams![i] -= dt;
            if (value < materialInitParams![i]) continue;
            materialList[i].SetFloat(ColorScale, value);
            written = true;
        }
        if (!written) Enabled = false;
    }

    protected override void OnDisable()
    {
        if (materialList == null) return;
        for (var i = 0; i < materialList.Count; i++)
            if (materialList[i]) materialList[i].SetFloat(ColorScale, materialInitParams![i]);
    }
}

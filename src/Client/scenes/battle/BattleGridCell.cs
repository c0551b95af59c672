using System.Numerics;
using Engine;

/// <summary>
/// Shows one battle-grid cell as a flat hexagon coloured by its type and side, with its coordinates written on it.
/// Every cell draws the one hexagon mesh of the class, with one shared material per colour.
/// </summary>
public sealed class BattleGridCell : Component
{
    public const string LabelName = "CellLabel";
    public const string ShaderName = "CorvanGame/Unlit/Texture_Alpha";
    const string ColorScaleProperty = "_ColorScale";
    const int LabelFontSize = 64;

    static readonly int[] FanTriangles = [0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 5, 4];
    static readonly Color OursTint = new(1.5f, 1f, 1f, 1f), EnemiesTint = new(1f, 1f, 1.5f, 1f);
    static readonly Color DarkLabel = new(0.08f, 0.08f, 0.1f, 1f);

    static Mesh? sharedHexMesh;
    static Dictionary<Color, Material>? sharedMaterals;

    [NonSerialized] public BattleGridData data = new();
    bool isSelected;

    /// <summary>The selection highlight: a brighter copy of the cell's material while on.</summary>
    public bool Selected
    {
        get => isSelected;
        set
        {
            if (isSelected == value) return;
            isSelected = value;
            if (GetComponent<MeshRenderer>() is not { } renderer) return;
            var shared = GetSharedMaterial(GetColorByCellType());
            if (!value || shared == null)
            {
                renderer.SharedMaterial = shared;
                return;
            }
            var bright = new Material(shared) { Name = shared.Name + " (Selected)" };
            bright.SetFloat(ColorScaleProperty, 2f);
            renderer.SharedMaterial = bright;
        }
    }

    /// <summary>The hexagon every cell draws: the drawn corners of a cell at the origin, as a fan from the first.</summary>
    public static Mesh GetSharedHexMesh()
    {
        if (sharedHexMesh != null) return sharedHexMesh;
        var corners = HexagonLogic.WorldPosToHexCornersWorldPos(Vector3.Zero);
        sharedHexMesh = new Mesh { Name = "BattleGridHex", Vertices = corners };
        sharedHexMesh.Triangles = FanTriangles;
        sharedHexMesh.UV = new Vector2[corners.Length];
        return sharedHexMesh;
    }

    /// <summary>The shared material of the colour, made on first use; null (with an error line) when the cell shader is missing.</summary>
    public static Material? GetSharedMaterial(Color clr)
    {
        sharedMaterals ??= new Dictionary<Color, Material>();
        if (sharedMaterals.TryGetValue(clr, out var material) && material) return material;
        var shader = Shader.Find(ShaderName);
        if (shader == null)
        {
            EngineLog.Error($"[BattleGridCell.GetSharedMaterial] Shader.Find(\"{ShaderName}\") returned null");
            return null;
        }
        material = new Material(shader) { Name = "BattleGridCell " + clr, Color = clr };
        sharedMaterals[clr] = material;
        return material;
    }

    /// <summary>Destroys the shared mesh and every shared material.</summary>
    internal static void ClearSharedRes()
    {
        AuthoringObjects.Destroy(sharedHexMesh);
        sharedHexMesh = null;
        foreach (var material in sharedMaterals?.Values ?? Enumerable.Empty<Material>()) AuthoringObjects.Destroy(material);
        sharedMaterals = null;
    }

    protected override void OnEnable() => InitRender();

    /// <summary>
    /// Gives the object its hexagon and writes the coordinates on the label, made on first use; then the material
    /// and the label's colour follow the cell's type.
    /// </summary>
    public void InitRender()
    {
        if (GetComponent<MeshFilter>() == null) SceneObject.AddComponent<MeshFilter>().Mesh = GetSharedHexMesh();
        if (GetComponent<MeshRenderer>() == null) SceneObject.AddComponent<MeshRenderer>();
        var label = Label;
        if (label == null)
        {
            var o = new SceneObject(LabelName);
            o.Transform.SetParent(Transform, false);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalScale = new Vector3(0.2f);
            o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            label = o.AddComponent<TextMesh>();
            label.Alignment = TextAlignment.Center;
            label.Anchor = TextAnchor.MiddleCenter;
            // A font size of 64 at ten points a world unit: a line 1.28 units high once the label is scaled.
            label.CharacterSize = LabelFontSize / 10f;
            // The cells are see-through and lie in the label's plane: the labels draw after every cell.
            label.SortingOrder = 1;
        }
        label.Text = string.Format("{0},{1}", data.hexX, data.hexY);
        UpdateCellType();
    }

    TextMesh? Label => Transform.Find(LabelName)?.SceneObject.GetComponent<TextMesh>();

    /// <summary>
    /// The material of the type's colour and a label that reads on it, then the parameters brought into their allowed
    /// values.
    /// </summary>
    public void UpdateCellType()
    {
        var colour = GetColorByCellType();
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = GetSharedMaterial(colour);
        else EngineLog.Error($"[BattleGridCell.UpdateCellType] {Name} has no MeshRenderer!");
        if (Label is { } label) label.Color = LabelColorOn(colour);
        data.UpdataParam();
    }

    /// <summary>Dark writing on a cell that shows light over the dark ground, white on one that shows dark.</summary>
    static Color LabelColorOn(Color cell)
    {
        var lightness = (0.2126f * Math.Clamp(cell.R, 0, 1) + 0.7152f * Math.Clamp(cell.G, 0, 1) + 0.0722f * Math.Clamp(cell.B, 0, 1)) * Math.Clamp(cell.A, 0, 1);
        return lightness > 0.45f ? DarkLabel : Color.White;
    }

    /// <summary>The type's colour, tinted red for our side and blue for the enemies' where the type has sides; not clamped.</summary>
    public Color GetColorByCellType()
    {
        var p0 = data.Params[0];
        var (color, sided) = data.cellType switch
        {
            BattleGridData.CellType.Useless => (p0 != 0 ? new Color(0.2f, 0.2f, 0.2f, 0.2f) : new Color(0.5f, 0.5f, 0.5f, 0.8f), false),
            BattleGridData.CellType.ReinforceEntry => (new Color(1f, 1f, 0f, 0.8f), true),
            BattleGridData.CellType.Normal => (new Color(0.8f, 0.8f, 0.8f, 0.8f), true),
            BattleGridData.CellType.FightInitPos => (new Color(0f, 1f, 0f, 0.8f), true),
            BattleGridData.CellType.FightMiddlePos => (new Color(0f, 0f, 1f, 0.8f), false),
            BattleGridData.CellType.EntrancePos => (new Color(0f, 0f, 0f, 0.8f), true),
            _ => (new Color(0.5f, 0.5f, 0.5f, 1f), false),
        };
        if (!sided) return color;
        return p0 switch
        {
            (int)BattleGridData.Camp.Ours => color * OursTint,
            (int)BattleGridData.Camp.Enemies => color * EnemiesTint,
            _ => color,
        };
    }

    public void SetCellType(BattleGridData.CellType ct)
    {
        data.cellType = ct;
        UpdateCellType();
    }

    public int GetParam(int index) => data.Params[index];

    public void SetParam(int index, int param)
    {
        data.Params[index] = param;
        UpdateCellType();
    }
}

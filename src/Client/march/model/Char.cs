using System.Numerics;

namespace MarchSystem;

/// <summary>One soldier of a march group: its place in the formation and its current pose. Pooled.</summary>
public sealed class Char
{
    /// <summary>1-based position in the formation, row by row; views address the soldier by it.</summary>
    public int id;

    /// <summary>x across the row, z along the column (0 for the first row, negative behind it).</summary>
    public Vector3 offsetPosInFormation;

    public Vector3 worldPos;
    public Quaternion worldRotation = Quaternion.Identity;
    public Vector3 localScale;
    public bool isVisible;
    public TableDataCache.ModelInfo? modelInfo;

    /// <summary>Carried for the views; the march never sets it.</summary>
    public int layer;
}

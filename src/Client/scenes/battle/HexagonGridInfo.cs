using System.Numerics;

/// <summary>One cell of a hex grid: its id, hex coordinates, world position and kind.</summary>
public sealed class HexagonGridInfo
{
    public int id;
    public Vector2 hexPos;
    public Vector3 worldPos;
    public int type;
}

using System.Numerics;
using Engine;

/// <summary>
/// Geometry of the battle scenes' grid of flat-topped hexagons in the ground plane: cell size, hex to world, the drawn
/// corners of a cell and whether a cell counts as inside an area. Hex (0, 0) has its bounding box at the world origin;
/// x grows with the column and z falls as the row grows.
/// </summary>
public static class HexagonLogic
{
    /// <summary>Grid size limit offered to the authoring tools.</summary>
    public const float HexagonMaxSize = 100.0f;

    /// <summary>Centre to corner: half the cell's x extent.</summary>
    public const float HexagonOuterRadius = 2.5f;

    /// <summary>Centre to edge: half the cell's z extent.</summary>
    public const float HexagonInnerRadius = 2.165f;

    public const float HexagonOuterRadiusHalf = 1.25f;
    public const float HexagonInnerRadiusHalf = 1.0825f;

    /// <summary>Drawn cells are shrunk by this, so neighbours leave a gap.</summary>
    public const float HexagonScale = 0.95f;

    public const float GridYPos = 0.01f;
    public const int FlipY = -1;

    static readonly Vector3[] CornerOffsets =
    [
        new(-HexagonOuterRadiusHalf, GridYPos, -HexagonInnerRadius), new(HexagonOuterRadiusHalf, GridYPos, -HexagonInnerRadius),
        new(HexagonOuterRadius, GridYPos, 0f), new(HexagonOuterRadiusHalf, GridYPos, HexagonInnerRadius),
        new(-HexagonOuterRadiusHalf, GridYPos, HexagonInnerRadius), new(-HexagonOuterRadius, GridYPos, 0f),
    ];

    public static Vector3 HexPosToWorldPos(int hexX, int hexY) => HexPosToWorldPos(new Vector2(hexX, hexY));

    public static Vector3 HexPosToWorldPos(Vector2 _hexPos) => new(
        _hexPos.X * 1.5f * HexagonOuterRadius + HexagonOuterRadius,
        GridYPos,
        _hexPos.X * HexagonInnerRadius + _hexPos.Y * HexagonInnerRadius * 2f * FlipY + HexagonInnerRadius);

    /// <summary>The six drawn corners of the cell centred there, shrunk by the cell scale (its height too, so they lie 0.0095 above the centre).</summary>
    public static Vector3[] WorldPosToHexCornersWorldPos(Vector3 _worldPos)
    {
        var corners = new Vector3[CornerOffsets.Length];
        for (var i = 0; i < corners.Length; i++) corners[i] = _worldPos + CornerOffsets[i] * HexagonScale;
        return corners;
    }

    /// <summary>
    /// Whether the cell centred there counts as inside: one corner of its bounding box in the ground plane inside the
    /// rectangle (x against world x, y against world z) is enough; the maximum edges are outside.
    /// </summary>
    public static bool IsIn(Vector3 _centerPos, Rect rect)
    {
        float x = _centerPos.X, z = _centerPos.Z;
        return rect.Contains(new Vector2(x - HexagonOuterRadius, z - HexagonInnerRadius))
            || rect.Contains(new Vector2(x + HexagonOuterRadius, z - HexagonInnerRadius))
            || rect.Contains(new Vector2(x + HexagonOuterRadius, z + HexagonInnerRadius))
            || rect.Contains(new Vector2(x - HexagonOuterRadius, z + HexagonInnerRadius));
    }

    /// <summary>The area a grid of the size takes from its corner: columns by the width, twice the row parameter of cell heights.</summary>
    public static Rect GridArea(Vector3 corner, int width, int height) => new(corner.X, corner.Z,
        (MathF.Floor(width * 0.5f) + 2f * MathF.Ceiling(width * 0.5f)) * HexagonOuterRadius, 2f * height * HexagonInnerRadius);
}

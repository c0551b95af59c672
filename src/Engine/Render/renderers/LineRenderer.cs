using System.Numerics;

namespace Engine;

/// <summary>
/// A strip through points that turns to face the camera, with widths and colours from its start to its end.
/// Texture coordinates run along the line (u) and across it (v); the material's texture offset scrolls them.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] Vector3[] positions = [];
    [SerializeField] int positionCount;
    [SerializeField] bool useWorldSpace = true;
    [SerializeField] float startWidth = 0.1f, endWidth = 0.1f;
    [SerializeField] Color startColor = Color.White, endColor = Color.White;
    [SerializeField] LineTextureMode textureMode;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            positionCount = Math.Max(0, value);
            if (positions.Length < positionCount) Array.Resize(ref positions, positionCount);
        }
    }

    /// <summary>Whether the points are world positions (else they are in this object's space).</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    public LineTextureMode TextureMode { get => textureMode; set => textureMode = value; }

    public float WidthMultiplier
    {
        get => startWidth;
        set { startWidth = value; endWidth = value; }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? positions[index] : Vector3.Zero;

    /// <summary>Sets one point; outside 0 to PositionCount - 1 it logs and does nothing.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
        {
            EngineLog.Error($"[LineRenderer.SetPosition] index {index} is outside the {positionCount} points of {Name}");
            return;
        }
        positions[index] = position;
    }

    /// <summary>Replaces all points (and their count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>The points as drawn: in world space.</summary>
    internal Vector3 WorldPosition(int index) =>
        useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    /// <summary>The width at a fraction of the length.</summary>
    internal float WidthAt(float t) => startWidth + (endWidth - startWidth) * t;

    internal Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    protected override bool BoundsInWorldSpace => useWorldSpace;

    protected override Bounds? LocalBounds
    {
        get
        {
            if (positionCount == 0) return null;
            Vector3 min = positions[0], max = positions[0];
            for (var i = 1; i < positionCount; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            var pad = new Vector3(MathF.Max(startWidth, endWidth) / 2f);
            return Engine.Bounds.FromMinMax(min - pad, max + pad);
        }
    }
}

using System.Numerics;

namespace MarchSystem;

/// <summary>
/// A point of a route's drawn way, linked to its neighbours; the link to the next node is walked and drawn, or a
/// break. Fade nodes carry the frame their fade zone is measured in.
/// </summary>
public sealed class MarchLineNode
{
    public Vector3 pos;
    public MarchLineNode? next, prev;
    public bool isContinuousToNext;
    public eArmyFadeEffect fadeEffect;

    /// <summary>Distance along the fade direction beyond which ranks are shown.</summary>
    public float fadeDistance;

    /// <summary>Unit direction to the next node over a continuous link; zero otherwise.</summary>
    public Vector3 dirToNext;

    /// <summary>World to fade-local coordinates, for fade nodes.</summary>
    public Matrix4x4 axis;

    public MarchLineNode(Vector3 pos, bool isContinuousToNext, eArmyFadeEffect fadeEffect, float fadeDistance)
    {
        this.pos = pos;
        this.isContinuousToNext = isContinuousToNext;
        this.fadeEffect = fadeEffect;
        this.fadeDistance = fadeDistance;
    }
}

using System.Numerics;

namespace MarchSystem;

/// <summary>Stand-in until the march model comes: a point of a route's drawn way and whether the way goes on from it.</summary>
public sealed class MarchLineNode
{
    public Vector3 pos;
    public MarchLineNode? next, prev;
    public bool isContinuousToNext;
    public eArmyFadeEffect fadeEffect;
    public float fadeDistance;

    public MarchLineNode(Vector3 pos, bool isContinuousToNext, eArmyFadeEffect fadeEffect, float fadeDistance)
    {
        this.pos = pos;
        this.isContinuousToNext = isContinuousToNext;
        this.fadeEffect = fadeEffect;
        this.fadeDistance = fadeDistance;
    }
}

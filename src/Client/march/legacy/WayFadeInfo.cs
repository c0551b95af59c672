using System.Numerics;

/// <summary>
/// How a route line fades at its ends: the fade offsets at the start and the end, and whether each end lies on a
/// transfer point. Earlier generation; the march system uses MarchSystem.*.
/// </summary>
public sealed class WayFadeInfo
{
    public Vector3 startPos, endPos;
    public float fadeInOffset, fadeOutOffset;
    public bool isStartPosIsTranspoint, isEndPosIsTranspoint;
}

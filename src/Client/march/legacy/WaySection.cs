using System.Numerics;
using Engine;

/// <summary>
/// One straight timed section of an earlier route; a section of no time is a transfer, passed at once. Earlier
/// generation; the march system uses MarchSystem.*.
/// </summary>
public sealed class WaySection
{
    public Vector3 mStart, mEnd;
    public float mCostTime;
    public float mCostTimeInv;

    public WaySection(Vector3 start, Vector3 end, float costTime)
    {
        mStart = start;
        mEnd = end;
        mCostTime = costTime;
        mCostTimeInv = IsTransfer() ? 1f : 1f / costTime;
    }

    public bool IsTransfer() => MathX.Approximately(mCostTime, 0f);
}

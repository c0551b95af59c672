using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>
/// The layout inside a formation: each composition row becomes a rank centred on the march line, its soldiers one
/// scaled model width apart, and consecutive ranks as far apart as their half depths add up to. Rows without
/// soldiers are skipped, and every list is indexed by the ranks in the order they were taken.
/// The earlier layout of the same name lies outside any namespace (march/legacy); both names are the scripts'.
/// </summary>
public sealed class SquareFormation
{
    public enum eAnchorType
    {
        /// <summary>The first row stays at local z 0, the others behind it.</summary>
        TeamHeadCenter = 0,

        /// <summary>The last row stays at local z 0, the others in front of it.</summary>
        TeamBottomCenter = 1,
    }

    eAnchorType mAnchorType;
    int mRowIterCounter;
    int mRowIndex = -1;
    readonly float mColOffset = 0f;
    float mTotalLength;
    List<List<Vector3>>? mLocalPosList;
    List<Vector3>? mLocalScaleList;
    List<TableDataCache.ModelInfo>? mRowModelInfo;

    public SquareFormation(MarchArmyModelData modelData, eAnchorType anchorType) => Calc(modelData, anchorType);

    /// <summary>The layout for the anchor, which the formation keeps from then on (the rows are taken in its order).</summary>
    public void Calc(MarchArmyModelData modelData, eAnchorType anchorType)
    {
        mAnchorType = anchorType;
        mLocalScaleList = new List<Vector3>();
        mLocalPosList = new List<List<Vector3>>();
        mRowModelInfo = new List<TableDataCache.ModelInfo>();
        mRowIterCounter = 0;
        mRowIndex = -1;
        var z = 0f;
        var prevHalf = 0f;
        while (PopRow(modelData, out var rowIndex))
        {
            var row = modelData.Rows[rowIndex];
            var m = row.tabModelInfo;
            var s = row.modelScale;
            mRowModelInfo.Add(m);
            mLocalScaleList.Add(s);
            var half = s.Z * m.modelSize.Z * 0.5f;
            if (prevHalf > 0) z += mAnchorType == eAnchorType.TeamHeadCenter ? -(prevHalf + half) : prevHalf + half;
            prevHalf = half;
            var positions = new List<Vector3>(row.modelCount);
            var spacing = mColOffset + s.X * m.modelSize.X;
            for (var j = 0; j < row.modelCount; j++) positions.Add(new Vector3((j - (row.modelCount - 1) * 0.5f) * spacing, 0, z));
            mLocalPosList.Add(positions);
        }
        mTotalLength = MathF.Abs(z);
    }

    /// <summary>The next row with soldiers: front to back for a head anchor, back to front for a bottom one.</summary>
    public bool PopRow(MarchArmyModelData modelData, out int rowIndex)
    {
        var rows = modelData.Rows;
        while (mRowIterCounter < rows.Count)
        {
            mRowIterCounter++;
            mRowIndex = mAnchorType == eAnchorType.TeamHeadCenter ? mRowIndex + 1 : mRowIndex < 0 ? rows.Count - 1 : mRowIndex - 1;
            if (rows[mRowIndex].modelCount <= 0) continue;
            rowIndex = mRowIndex;
            return true;
        }
        rowIndex = -1;
        return false;
    }

    public int GetRowCount() => mLocalPosList?.Count ?? 0;

    public int GetColCount(int rowIndex) => mLocalPosList?[rowIndex].Count ?? 0;

    public TableDataCache.ModelInfo? GetRowModelInfo(int rowIndex) => mRowModelInfo?[rowIndex];

    public Vector3 GetLocalPos(int rowIndex, int colIndex)
    {
        if (mLocalPosList != null) return mLocalPosList[rowIndex][colIndex];
        EngineLog.Error("[SquareFormation.GetLocalPos] mLocalPos is null!");
        return Vector3.Zero;
    }

    public Vector3 GetScale(int rowIndex)
    {
        if (mLocalScaleList != null) return mLocalScaleList[rowIndex];
        EngineLog.Error("[SquareFormation.GetScale] mScale is null!");
        return Vector3.Zero;
    }

    public float GetTeamLength() => mTotalLength;

    public void Clear()
    {
        mTotalLength = 0;
        mRowIterCounter = 0;
        mRowIndex = -1;
        mLocalPosList = null;
        mLocalScaleList = null;
        mRowModelInfo = null;
    }
}

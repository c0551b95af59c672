using System.Numerics;
using Engine;

/// <summary>
/// The earlier row-and-column layout of an army's models: rows of one model kind each, stacked from the head backwards
/// or from the last row forwards, with the models of a row side by side. It reads the model table itself.
/// Earlier generation, outside any namespace; the march system uses <c>MarchSystem.SquareFormation</c>, whose
/// name the scripts share with this one.
/// </summary>
public sealed class SquareFormation
{
    public enum eAnchorType
    {
        TeamHeadCenter = 0,
        TeamBottomCenter = 1,
    }

    readonly eAnchorType mAnchorType;
    int mRowIterCounter;
    int mRowIndex = -1;
    float mColDist;
    float mTotalLength;
    readonly List<int> mModelIds = new();
    readonly List<int> mModelCounts = new();
    List<Vector3>? mScale;
    List<List<Vector3>>? mLocalPos;

    public SquareFormation(eAnchorType anchorType) => mAnchorType = anchorType;

    /// <summary>Extra gap between the models of a row.</summary>
    public float ColumnDistance
    {
        get => mColDist;
        set => mColDist = value;
    }

    public void AddRowModel(int modelId, int cnt)
    {
        mModelIds.Add(modelId);
        mModelCounts.Add(cnt);
    }

    public int GetRowCount() => mModelIds.Count;

    public void GetRowInfo(int rowIndex, out int modelId, out int modelCount)
    {
        modelId = mModelIds[rowIndex];
        modelCount = mModelCounts[rowIndex];
    }

    public float GetTeamLength() => mTotalLength;

    /// <summary>The next row of the pass: from the first row on at the head, from the last row back at the bottom; false once every row was given.</summary>
    public bool PopRow(out int rowIndex)
    {
        rowIndex = -1;
        mRowIterCounter++;
        if (mRowIterCounter > mModelIds.Count) return false;
        mRowIndex = mAnchorType == eAnchorType.TeamHeadCenter ? mRowIndex + 1
            : mRowIterCounter == 1 ? mModelIds.Count - 1 : mRowIndex - 1;
        rowIndex = mRowIndex;
        return true;
    }

    /// <summary>
    /// Lays the rows out: each row a model depth behind (at the head) or ahead of (at the bottom) the one before it,
    /// centred across. A row whose model the table lacks gets no places and the next one stacks on the row before it.
    /// </summary>
    public void Calc()
    {
        mLocalPos = new List<List<Vector3>>(mModelIds.Count);
        for (var i = 0; i < mModelIds.Count; i++) mLocalPos.Add(new List<Vector3>());
        mScale = new List<Vector3>();
        mRowIterCounter = 0;
        mRowIndex = -1;
        var z = 0f;
        var lastHalfDepth = 0f;
        var forward = mAnchorType == eAnchorType.TeamBottomCenter ? 1f : -1f;
        while (PopRow(out var row))
        {
            var info = TableDataCache.GetModelInfo(mModelIds[row]);
            if (info == null)
            {
                EngineLog.Error("Not find model info, modelid=" + mModelIds[row]);
                continue;
            }
            var s = info.bigmapScale;
            mScale.Add(new Vector3(s));
            var count = mModelCounts[row];
            for (var j = 0; j < count; j++)
            {
                if (j == 0)
                {
                    var halfDepth = info.modelSize.Z * s * 0.5f;
                    if (lastHalfDepth > 0f) z += forward * (lastHalfDepth + halfDepth);
                    lastHalfDepth = halfDepth;
                }
                mLocalPos[row].Add(new Vector3((j - (count - 1) * 0.5f) * (mColDist + info.modelSize.X * s), 0f, z));
            }
        }
        mTotalLength = MathF.Abs(z);
    }

    /// <summary>The place of one model of a row; zero (with an error line) before the layout or for a place the row lacks.</summary>
    public Vector3 GetLocalPos(int rowIndex, int countIndex)
    {
        if (mLocalPos == null)
        {
            EngineLog.Error("[SquareFormation.GetLocalPos] mLocalPos is null!");
            return Vector3.Zero;
        }
        if ((uint)rowIndex < (uint)mLocalPos.Count && (uint)countIndex < (uint)mLocalPos[rowIndex].Count) return mLocalPos[rowIndex][countIndex];
        EngineLog.Error($"[SquareFormation.GetLocalPos] row {rowIndex} has no place {countIndex}");
        return Vector3.Zero;
    }

    /// <summary>The scale of the rows in the order they were laid out (at the bottom, the last row's first); zero (with an error line) before the layout.</summary>
    public Vector3 GetScale(int rowIndex)
    {
        if (mScale == null)
        {
            EngineLog.Error("[SquareFormation.GetScale] mScale is null!");
            return Vector3.Zero;
        }
        if ((uint)rowIndex < (uint)mScale.Count) return mScale[rowIndex];
        EngineLog.Error($"[SquareFormation.GetScale] no scale {rowIndex} of {mScale.Count}");
        return Vector3.Zero;
    }

    public void Clear()
    {
        mModelIds.Clear();
        mModelCounts.Clear();
        mTotalLength = 0f;
        mRowIterCounter = 0;
        mRowIndex = -1;
        mLocalPos = null;
        mScale = null;
    }
}

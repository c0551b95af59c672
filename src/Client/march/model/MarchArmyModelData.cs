using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>An army's composition: rows of one model each, in the order added.</summary>
public sealed class MarchArmyModelData
{
    public sealed class Row
    {
        public TableDataCache.ModelInfo tabModelInfo = null!;
        public int modelCount;

        /// <summary>The same on all three axes.</summary>
        public Vector3 modelScale;
    }

    int mTotalModelCount;
    readonly List<Row> mArmyRows = new();

    public int TotalModelCount => mTotalModelCount;

    public List<Row> Rows => mArmyRows;

    /// <summary>A row of the model at its world-map scale times the ratio; a model the table lacks, or a negative count, adds nothing.</summary>
    public void AddRow(int modelId, int modelCnt, float scaleRatio)
    {
        var info = TableDataCache.GetModelInfo(modelId);
        if (info == null)
        {
            EngineLog.Error("[MarchArmyModelData.AddRow] not find modelinfo! modelId=" + modelId);
            return;
        }
        if (modelCnt < 0)
        {
            EngineLog.Error($"[MarchArmyModelData.AddRow] negative modelCnt! modelId={modelId}, modelCnt={modelCnt}");
            return;
        }
        mArmyRows.Add(new Row { tabModelInfo = info, modelCount = modelCnt, modelScale = new Vector3(info.bigmapScale * scaleRatio) });
        mTotalModelCount += modelCnt;
    }

    public void Clear()
    {
        mArmyRows.Clear();
        mTotalModelCount = 0;
    }

    /// <summary>A cheap checksum of the rows' models and counts; compositions with equal sums count as equal.</summary>
    public uint GetCRC()
    {
        var crc = 0;
        for (var i = 0; i < mArmyRows.Count; i++)
        {
            var row = mArmyRows[i];
            crc = unchecked(crc + ((row.tabModelInfo.modelId << ((row.modelCount + 4) & 31)) << (i & 31)));
        }
        return unchecked((uint)crc);
    }
}

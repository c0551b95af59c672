namespace MarchSystem;

/// <summary>Stand-in until the march model comes: the army's rows of model id and count.</summary>
public sealed class MarchArmyModelData
{
    readonly List<(int modelId, int modelCount, float scaleRatio)> mArmyRows = new();

    public int TotalModelCount { get; private set; }

    public IReadOnlyList<(int modelId, int modelCount, float scaleRatio)> Rows => mArmyRows;

    public void AddRow(int modelId, int modelCnt, float scaleRatio)
    {
        mArmyRows.Add((modelId, modelCnt, scaleRatio));
        TotalModelCount += modelCnt;
    }

    public void Clear()
    {
        mArmyRows.Clear();
        TotalModelCount = 0;
    }
}

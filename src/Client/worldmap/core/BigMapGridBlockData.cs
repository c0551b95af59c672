/// <summary>One state byte per ground cell, column by row; column = cell x, row = cell z. 1 is blocked, 0 free.</summary>
public sealed class BigMapGridBlockData
{
    public int maxColNum;
    public int maxRowNum;
    public byte[,] mGridState = new byte[0, 0];

    public BigMapGridBlockData() { }

    public BigMapGridBlockData(int maxCol, int maxRow) => Init(maxCol, maxRow);

    public void Init(int maxCol, int maxRow)
    {
        maxColNum = maxCol;
        maxRowNum = maxRow;
        mGridState = new byte[maxCol, maxRow];
    }

    /// <summary>No bounds test: callers pass cells inside the grid.</summary>
    public byte GetData(int col, int row) => mGridState[col, row];

    public void SetData(int col, int row, byte state) => mGridState[col, row] = state;
}

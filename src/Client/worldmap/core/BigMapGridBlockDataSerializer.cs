/// <summary>The block file: column count, row count, then one byte per cell, column by column.</summary>
public sealed class BigMapGridBlockDataSerializer
{
    public bool ParseFrom(BytesBuffer inBuffer, out BigMapGridBlockData? outData) => ParseFrom(inBuffer, out outData, out _);

    /// <summary>Sizes are checked against the bytes left before the grid is made; the reason comes back when they do not fit.</summary>
    public bool ParseFrom(BytesBuffer inBuffer, out BigMapGridBlockData? outData, out string? error)
    {
        outData = null;
        error = null;
        if (inBuffer.Remaining < 8)
        {
            error = $"{inBuffer.Remaining} bytes hold no column and row count";
            return false;
        }
        var cols = inBuffer.ReadInt();
        var rows = inBuffer.ReadInt();
        if (cols < 0 || rows < 0 || (long)cols * rows > inBuffer.Remaining)
        {
            error = $"{cols} x {rows} cells with {inBuffer.Remaining} bytes left";
            return false;
        }
        var data = new BigMapGridBlockData(cols, rows);
        for (var c = 0; c < cols; c++)
            for (var r = 0; r < rows; r++)
                data.mGridState[c, r] = inBuffer.ReadByte();
        outData = data;
        return true;
    }

    public bool SerializeTo(BigMapGridBlockData inData, BytesBuffer refBuffer)
    {
        refBuffer.WriteInt(inData.maxColNum);
        refBuffer.WriteInt(inData.maxRowNum);
        for (var c = 0; c < inData.maxColNum; c++)
            for (var r = 0; r < inData.maxRowNum; r++)
                refBuffer.WriteByte(inData.mGridState[c, r]);
        return true;
    }
}

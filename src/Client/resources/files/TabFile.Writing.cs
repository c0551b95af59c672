using System.Text;
using Engine;

namespace ZORizadizav;

public partial class TabFile
{
    /// <summary>
    /// Writes the table as UTF-16 little-endian with its byte-order mark, every cell followed by a tab and
    /// every line by "\r\n"; rows without any text are left out. False, logged, when the file cannot be written.
    /// </summary>
    public bool Save(string fileName)
    {
        var text = new StringBuilder();
        foreach (var column in mColumns) text.Append(column.HeaderValueType).Append('\t');
        text.Append("\r\n");
        foreach (var column in mColumns) text.Append(column.HeaderName).Append('\t');
        text.Append("\r\n");
        foreach (var (_, cells) in TabInfo)
        {
            if (cells.All(string.IsNullOrEmpty)) continue;
            int count = Math.Min(cells.Length, mColumns.Count);
            for (int i = 0; i < count; i++) text.Append(cells[i]).Append('\t');
            text.Append("\r\n");
        }

        try
        {
            var folder = Path.GetDirectoryName(fileName);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(fileName, text.ToString(), Encoding.Unicode);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("可能文件正在被Excel打开?" + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes the table read from disk to <paramref name="savePath"/> without its working columns (names
    /// holding "XXX" in any case); a table without any is copied byte for byte.
    /// </summary>
    public bool DeleteXXXColumnsAndSave(string savePath)
    {
        if (string.IsNullOrEmpty(mFilePath))
        {
            EngineLog.Error("[DeleteXXXColumnsAndSave]mFilePath is null!");
            return false;
        }
        if (mColumns.Count == 0)
        {
            EngineLog.Error(string.Format("[DeleteXXXColumnsAndSave] data is empty! {0}", mFilePath));
            return false;
        }
        var working = mColumns.Where(c => c.HeaderName.ToUpperInvariant().Contains("XXX", StringComparison.Ordinal)).ToList();
        if (working.Count == 0) return CopyFileTo(savePath);

        RemoveColumns(working);
        if (Save(savePath)) return true;
        EngineLog.Error(string.Format("[DeleteXXXColumnsAndSave] Save Failed! savePath={0}", savePath));
        return false;
    }

    bool CopyFileTo(string savePath)
    {
        try
        {
            var folder = Path.GetDirectoryName(savePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.Copy(mFilePath, savePath, false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(string.Format("[DeleteXXXColumnsAndSave] Copy Failed! savePath={0} {1}", savePath, e.Message));
            return false;
        }
    }

    // Rows shorter than a removed column simply have nothing to remove there. The columns left are
    // renumbered, so reading by name still finds the right cell afterwards.
    void RemoveColumns(List<HeaderInfo> removed)
    {
        var positions = removed.Select(c => c.ColumnIndex).OrderByDescending(p => p).ToList();
        foreach (var row in TabInfo.Keys.ToList())
        {
            var cells = TabInfo[row].ToList();
            foreach (var position in positions)
                if (position < cells.Count) cells.RemoveAt(position);
            TabInfo[row] = cells.ToArray();
        }

        var kept = mColumns.Except(removed).ToList();
        mColumns.Clear();
        ColIndex.Clear();
        foreach (var column in kept)
        {
            var header = new HeaderInfo(mColumns.Count, column.HeaderValueType, column.HeaderName);
            mColumns.Add(header);
            ColIndex[header.HeaderName] = header;
        }
        ColCount = mColumns.Count;
    }
}

using System.Collections;
using System.Text;
using Engine;

namespace ZORizadizav;

/// <summary>
/// A tab-separated table: a row of column value types, a row of column names, then data rows,
/// read by row number and by column number or name. Numbers read and write the same under every locale.
/// </summary>
public partial class TabFile : IDisposable, IEnumerable<TabFile.RowInterator>
{
    public static readonly char[] Separators = { '\t' };

    // Without a mark of its own, so that the reader's detection sees a UTF-32 mark that begins like UTF-16's.
    static readonly Encoding Utf16WithoutMark = new UnicodeEncoding(false, false);

    readonly RowInterator _rowInteratorCache;
    public int ColCount;
    public readonly OrderedDictionary<string, HeaderInfo> ColIndex = new();
    public readonly OrderedDictionary<int, string?[]> TabInfo = new();
    string mFilePath = "";

    // Every column in number order. ColIndex holds one entry per name; this list keeps columns that share
    // a name, so that writing the table back loses no cell.
    readonly List<HeaderInfo> mColumns = new();

    public TabFile()
    {
        _rowInteratorCache = new RowInterator(this);
    }

    public sealed class HeaderInfo
    {
        public int ColumnIndex;
        public string HeaderValueType;
        public string HeaderName;

        public HeaderInfo(int columnIndex, string headerValueType, string headerName)
        {
            ColumnIndex = columnIndex;
            HeaderValueType = headerValueType;
            HeaderName = headerName;
        }
    }

    /// <summary>The table's one reusable row cursor: enumeration moves it instead of making a row object.</summary>
    public sealed class RowInterator
    {
        public readonly TabFile mTabFile;

        public RowInterator(TabFile tabFile) => mTabFile = tabFile;

        public int Row { get; set; }

        public string GetString(string colName) => mTabFile.GetString(Row, colName);

        public int GetInteger(string colName) => mTabFile.GetInteger(Row, colName);
    }

    /// <summary>A new table from the text; null, with the reason logged, when the text lacks its two header rows.</summary>
    public static TabFile? LoadFromString(string content)
    {
        var table = new TabFile();
        return table.ParseString(content) ? table : null;
    }

    /// <summary>A new table read from the file; null, with the reason logged, when it cannot be read.</summary>
    public static TabFile? LoadFromFile(string fileFullPath)
    {
        var table = new TabFile();
        return table.LoadByIO(fileFullPath) ? table : null;
    }

    public bool ParseString(string content)
    {
        using var reader = new StringReader(content ?? "");
        return ParseReader(reader);
    }

    /// <summary>Reads a file: UTF-16 little-endian unless a byte-order mark names another encoding.</summary>
    public bool LoadByIO(string fileName)
    {
        mFilePath = fileName;
        try
        {
            using var stream = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream, Utf16WithoutMark, true);
            return ParseReader(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"[TabFile.LoadByIO] cannot read {fileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Adds the reader's table to what is held: columns of the same name and rows of the same number are
    /// replaced. False, with nothing changed, when the header rows are missing or the name row is short.
    /// </summary>
    public bool ParseReader(TextReader oReader)
    {
        var typeLine = oReader.ReadLine();
        var nameLine = typeLine == null ? null : oReader.ReadLine();
        if (typeLine == null || nameLine == null)
        {
            EngineLog.Error($"[TabFile.ParseReader] the value-type and name rows are missing! {mFilePath}");
            return false;
        }
        var types = typeLine.Split(Separators);
        var names = nameLine.Split(Separators);
        if (names.Length < types.Length)
        {
            EngineLog.Error($"[TabFile.ParseReader] {names.Length} names for {types.Length} columns! {mFilePath}");
            return false;
        }

        mColumns.Clear();
        for (int i = 0; i < types.Length; i++)
        {
            var header = new HeaderInfo(i, types[i], names[i]);
            mColumns.Add(header);
            ColIndex[names[i]] = header;
        }
        ColCount = types.Length;

        int row = 0;
        for (var line = oReader.ReadLine(); line != null; line = oReader.ReadLine())
        {
            if (IsSkipped(line)) continue;
            TabInfo[row++] = line.Split(Separators);
        }
        return true;
    }

    static bool IsSkipped(string line) => line.Length == 0 || line[0] == '#' || line.AsSpan().Trim(" \t\r\n\"").IsEmpty;

    public void Dispose()
    {
        ColIndex.Clear();
        TabInfo.Clear();
        mColumns.Clear();
    }

    public void Close() => Dispose();

    public IEnumerator<RowInterator> GetEnumerator()
    {
        int count = TabInfo.Count;
        for (int row = 0; row < count; row++)
        {
            _rowInteratorCache.Row = row;
            yield return _rowInteratorCache;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

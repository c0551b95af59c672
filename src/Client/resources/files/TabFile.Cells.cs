/*
 * Reads and edits single cells of the table that the rest of the class parses and saves. The
 * getters all end in _GetString and the number getters parse its text, so a missing row, an
 * unknown column or unparsable text gives "" or 0 instead of an exception. Access by name first
 * finds the column number in ColIndex. A row and column must exist, parsed or added with NewRow
 * and NewColumn, before ModifyValue can set their cell.
 */
using System.Globalization;
using Engine;

namespace ZORizadizav;

public partial class TabFile
{
    /// <summary>
    /// Allows signs, exponents and commas: under the invariant culture "1,234" reads 1234, and
    /// "1,5" reads 15.
    /// </summary>
    const NumberStyles Decimal = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>The cell's text; "" for a row or column the table does not have.</summary>
    public string _GetString(int row, int column)
    {
        if (!TabInfo.TryGetValue(row, out var cells) || column < 0 || column >= cells.Length) return "";
        return cells[column] ?? "";
    }

    public string GetString(int row, int column) => _GetString(row, column);

    /// <summary>
    /// Where parsed columns share a name, this reads the last of them, the one ColIndex keeps.
    /// </summary>
    public string GetString(int row, string columnName) =>
        ColIndex.TryGetValue(columnName, out var header) ? _GetString(row, header.ColumnIndex) : "";

    // The whole-number getters go through single precision, so 2.9 reads 2 and large values round.
    public int GetInteger(int row, int column) => ToInt(ParseFloat(GetString(row, column)));

    public int GetInteger(int row, string columnName) => ToInt(ParseFloat(GetString(row, columnName)));

    public uint GetUInteger(int row, int column) => ToUInt(ParseFloat(GetString(row, column)));

    public uint GetUInteger(int row, string columnName) => ToUInt(ParseFloat(GetString(row, columnName)));

    public double GetDouble(int row, int column) => ParseDouble(GetString(row, column));

    public double GetDouble(int row, string columnName) => ParseDouble(GetString(row, columnName));

    public float GetFloat(int row, int column) => ParseFloat(GetString(row, column));

    public float GetFloat(int row, string columnName) => ParseFloat(GetString(row, columnName));

    /// <summary>
    /// Text that is no number reads false, "true" included, and so does 0.5, which truncates to 0.
    /// </summary>
    public bool GetBool(int row, int column) => GetInteger(row, column) != 0;

    public bool GetBool(int row, string columnName) => GetInteger(row, columnName) != 0;

    static float ParseFloat(string text) => float.TryParse(text, Decimal, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    static double ParseDouble(string text) => double.TryParse(text, Decimal, CultureInfo.InvariantCulture, out var value) ? value : 0d;

    /// <summary>
    /// Clamped before the cast, which has no defined result out of range: 3e9 gives int.MaxValue.
    /// </summary>
    static int ToInt(float value) => float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    static uint ToUInt(float value) => float.IsNaN(value) || value <= 0 ? 0 : value >= uint.MaxValue ? uint.MaxValue : (uint)value;

    public bool HasColumn(string colName) => ColIndex.ContainsKey(colName);

    public int GetRowCount() => TabInfo.Count;

    public int GetHeight() => TabInfo.Count;

    public int GetColumnCount() => ColCount;

    public int GetWidth() => ColCount;

    /// <summary>Appends a column; -1, with an error line, when the name is already a column.</summary>
    public int NewColumn(string colName, string valueFormat)
    {
        if (ColIndex.ContainsKey(colName))
        {
            EngineLog.Error($"[TabFile.NewColumn] column {colName} exists already!");
            return -1;
        }
        var header = new HeaderInfo(ColCount, valueFormat, colName);
        ColIndex.Add(colName, header);
        mColumns.Add(header);
        // Returns the new count, not the index: a fourth column has index 3 and returns 4.
        // Existing rows stay short until ModifyValue widens them.
        return ++ColCount;
    }

    public int NewRow()
    {
        // Parsing and this method number rows from 0 without gaps, so the count is the next free
        // number.
        int row = TabInfo.Count;
        TabInfo[row] = new string?[ColCount];
        return row;
    }

    /// <summary>Sets a cell to the value's text (invariant numbers); a row shorter than the columns is widened.</summary>
    public bool ModifyValue<T>(int row, int column, T value)
    {
        if (row < 0 || row >= TabInfo.Count || column < 0 || column >= ColCount || !TabInfo.TryGetValue(row, out var cells))
        {
            EngineLog.Error(string.Format("[TabFile.ModifyValue] invalid params! row={0}, column={1}", row, column));
            return false;
        }
        if (column >= cells.Length)
        {
            // Resize makes a new array, so it must be stored back or the edit is lost.
            Array.Resize(ref cells, ColCount);
            TabInfo[row] = cells;
        }
        cells[column] = value switch
        {
            null => "",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        return true;
    }

    /// <summary>
    /// An unknown name returns false without a log, unlike a bad row.
    /// </summary>
    public bool ModifyValue<T>(int row, string fieldName, T value) =>
        ColIndex.TryGetValue(fieldName, out var header) && ModifyValue(row, header.ColumnIndex, value);
}

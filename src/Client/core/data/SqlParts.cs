using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace GameFramework;

/// <summary>
/// Checks the parts scripts hand to the statement builders. Names, types and operators go into the
/// statement text, so only plain forms pass; values must each be one SQL literal and are bound as
/// parameters, so no value can change what a statement does.
/// </summary>
internal static partial class SqlParts
{
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^[+-]?(\d+(\.\d*)?|\.\d+)([eE][+-]?\d+)?$")]
    private static partial Regex Number();

    [GeneratedRegex(@"^(?:(?:INTEGER|INT|TEXT|REAL|BLOB|NUMERIC|FLOAT|DOUBLE|BOOLEAN|VARCHAR|CHAR|PRIMARY|KEY|AUTOINCREMENT|NOT|NULL|UNIQUE)(?:\(\d{1,5}\))?)(?:\s+(?:INTEGER|INT|TEXT|REAL|BLOB|NUMERIC|FLOAT|DOUBLE|BOOLEAN|VARCHAR|CHAR|PRIMARY|KEY|AUTOINCREMENT|NOT|NULL|UNIQUE)(?:\(\d{1,5}\))?)*$", RegexOptions.IgnoreCase)]
    private static partial Regex ColumnType();

    static readonly HashSet<string> Operators = new(StringComparer.OrdinalIgnoreCase)
        { "=", "==", "!=", "<>", "<", "<=", ">", ">=", "LIKE", "GLOB", "IS", "IS NOT" };

    public static bool IsIdentifier(string? s) => s != null && Identifier().IsMatch(s);

    public static bool IsColumnType(string? s) => s != null && ColumnType().IsMatch(s.Trim());

    public static bool IsOperator(string? s) => s != null && Operators.Contains(s.Trim());

    /// <summary>Parses one SQL literal: a quoted text with doubled quotes, a number, or NULL.</summary>
    public static bool TryParseLiteral(string? text, out object value)
    {
        value = DBNull.Value;
        if (text == null) return false;
        var s = text.Trim();
        if (s.Equals("NULL", StringComparison.OrdinalIgnoreCase)) return true;
        if (Number().IsMatch(s))
        {
            if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) value = l;
            else value = double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
            return true;
        }
        if (s.Length < 2 || s[0] != '\'' || s[^1] != '\'') return false;
        var sb = new StringBuilder(s.Length);
        for (var i = 1; i < s.Length - 1; i++)
        {
            if (s[i] == '\'')
            {
                // Inside the quotes a quote only stands for itself when doubled.
                if (i + 1 >= s.Length - 1 || s[i + 1] != '\'') return false;
                i++;
            }
            sb.Append(s[i]);
        }
        value = sb.ToString();
        return true;
    }

    /// <summary>Collects bound parameters while a statement is written.</summary>
    public sealed class Statement
    {
        readonly StringBuilder text = new();
        readonly List<object> values = new();

        public Statement Append(string s)
        {
            text.Append(s);
            return this;
        }

        public Statement Bind(object value)
        {
            text.Append("@p").Append(values.Count.ToString(CultureInfo.InvariantCulture));
            values.Add(value);
            return this;
        }

        public string Text => text.ToString();

        public SqliteCommand ToCommand(SqliteConnection connection)
        {
            var cmd = connection.CreateCommand();
            cmd.CommandText = text.ToString();
            for (var i = 0; i < values.Count; i++)
                cmd.Parameters.AddWithValue("@p" + i.ToString(CultureInfo.InvariantCulture), values[i]);
            return cmd;
        }
    }
}

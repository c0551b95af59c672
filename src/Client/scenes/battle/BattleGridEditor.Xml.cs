using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using Engine;

public sealed partial class BattleGridEditor
{
    // Numbers are written and read in one culture whatever the machine's, so a file moves between machines.
    static readonly CultureInfo FileCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// The most cells a grid file may hold (a 100 by 100 grid): each cell is a scene object with a label, so a file
    /// of more holds the main thread for seconds.
    /// </summary>
    public const int MaxCells = 10000;

    static readonly XmlReaderSettings ReadSettings = new()
    {
        // A document type could name files or expand entities: the grid file has none.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>Writes the grid to its XML file: the area, the size, and each shown cell by column; false (with the reason logged) when that fails.</summary>
    public bool SaveToXML(string filePath)
    {
        try
        {
            var doc = new XmlDocument();
            doc.AppendChild(doc.CreateXmlDeclaration("1.0", "utf-8", null));
            var root = Child(doc, doc, "Root");
            var head = Child(doc, root, "Head");
            var area = Child(doc, head, "world_range");
            Attr(area, "x", Number(mRectInvalidArea.X));
            Attr(area, "z", Number(mRectInvalidArea.Y));
            Attr(area, "width", Number(mRectInvalidArea.Width));
            Attr(area, "height", Number(mRectInvalidArea.Height));
            var range = Child(doc, head, "hex_range");
            Attr(range, "width", Number(width));
            Attr(range, "height", Number(height));
            var mesh = Child(doc, root, "HexMesh");
            foreach (var (x, column) in Columns())
            {
                var col = Child(doc, mesh, "col");
                Attr(col, "val", Number(x));
                foreach (var cell in column)
                {
                    var row = Child(doc, col, "row");
                    var at = cell.Transform.Position;
                    Attr(row, "val", Number(cell.data.hexY));
                    Attr(row, "x", Number(at.X));
                    Attr(row, "y", Number(at.Z));
                    Attr(row, "type", Number((int)cell.data.cellType));
                    Attr(row, "args", cell.data.GetParamsStringForXML());
                }
            }
            using var writer = XmlWriter.Create(filePath, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true });
            doc.Save(writer);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"[BattleGridEditor.SaveToXML] {filePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Replaces the grid by the one in the XML file; false (with the reason logged) for a file that cannot be read or
    /// does not hold a grid. The cells of the rows read before a bad one stay.
    /// </summary>
    public bool LoadFromXML(string filePath)
    {
        Clear();
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(filePath, ReadSettings)) doc.Load(reader);
            var root = Element(doc, "Root");
            var head = Element(root, "Head");
            var area = Element(head, "world_range");
            mRectInvalidArea = new Rect(Float(area, "x"), Float(area, "z"), Float(area, "width"), Float(area, "height"));
            var own = Transform.Position;
            Transform.Position = new Vector3(mRectInvalidArea.X, own.Y, mRectInvalidArea.Y);
            var range = Element(head, "hex_range");
            width = Int(range, "width");
            height = Int(range, "height");
            var rows = Element(root, "HexMesh").SelectNodes("col/row")!.Count;
            if (rows > MaxCells) throw new FormatException($"the file holds {rows} cells, more than the {MaxCells} a grid may have");
            var y = Transform.Position.Y;
            var number = 1;
            var free = 0;
            foreach (var column in Elements(Element(root, "HexMesh"), "col"))
            {
                var hexX = Int(column, "val");
                foreach (var row in Elements(column, "row"))
                {
                    var hexY = Int(row, "val");
                    var position = new Vector3(Float(row, "x"), y, Float(row, "y"));
                    var type = (BattleGridData.CellType)Int(row, "type");
                    var args = Params(row);
                    var cell = PlaceCell(ref free, number++, hexX, hexY, position);
                    cell.SetCellType(type);
                    for (var i = 0; i < args.Length; i++) cell.SetParam(i, args[i]);
                }
            }
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"[BattleGridEditor.LoadFromXML] {filePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The shown cells of the columns 0 to <see cref="width"/> that hold any, in column order, each column's cells in
    /// the order they were made. Grouped in one pass: a column-by-column scan of every cell grows with width times cells.
    /// </summary>
    List<(int x, List<BattleGridCell> cells)> Columns()
    {
        var byColumn = new Dictionary<int, List<BattleGridCell>>();
        foreach (var cell in ActiveCells())
        {
            var x = cell.data.hexX;
            if (x < 0 || x > width) continue;
            if (!byColumn.TryGetValue(x, out var column)) byColumn[x] = column = new List<BattleGridCell>();
            column.Add(cell);
        }
        return byColumn.OrderBy(c => c.Key).Select(c => (c.Key, c.Value)).ToList();
    }

    static XmlElement Child(XmlDocument doc, XmlNode parent, string name) => (XmlElement)parent.AppendChild(doc.CreateElement(name))!;

    static void Attr(XmlElement e, string name, string value) => e.SetAttribute(name, value);

    static string Number(float v) => v.ToString("G7", FileCulture);

    static string Number(int v) => v.ToString(FileCulture);

    static XmlElement Element(XmlNode parent, string name) =>
        parent[name] ?? throw new FormatException($"<{parent.Name}> has no <{name}>");

    static IEnumerable<XmlElement> Elements(XmlNode parent, string name)
    {
        foreach (XmlNode n in parent.ChildNodes)
            if (n is XmlElement e && e.Name == name) yield return e;
    }

    static string Text(XmlElement e, string name) =>
        e.GetAttributeNode(name)?.Value ?? throw new FormatException($"<{e.Name}> has no attribute {name}");

    static float Float(XmlElement e, string name) => float.Parse(Text(e, name), NumberStyles.Float, FileCulture);

    static int Int(XmlElement e, string name) => int.Parse(Text(e, name), NumberStyles.Integer, FileCulture);

    /// <summary>The row's parameters: up to three whole numbers between "|".</summary>
    static int[] Params(XmlElement row)
    {
        var text = Text(row, "args");
        if (text.Length == 0) return [];
        var pieces = text.Split('|');
        if (pieces.Length > BattleGridData.ParamCount)
            throw new FormatException($"args \"{text}\" holds {pieces.Length} parameters, a cell has {BattleGridData.ParamCount}");
        return Array.ConvertAll(pieces, p => int.Parse(p, NumberStyles.Integer, FileCulture));
    }
}

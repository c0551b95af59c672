using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Letter spacing for a text: each character of a line moves by the spacing times its place in the line, measured
/// from the line's left end, its middle or its right end as the text is aligned. A line break is a character of
/// the mesh and counts in its line.
/// </summary>
public sealed class TextSpacing : MeshEffect
{
    public enum HorizontalAligmentType
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>Stream vertices of one character quad.</summary>
    const int VerticesPerCharacter = 6;

    /// <summary>The stream vertices of one line's characters.</summary>
    public readonly struct Line
    {
        readonly int _startVertexIndex, _endVertexIndex, _vertexCount;

        public Line(int startVertexIndex, int length)
        {
            _startVertexIndex = startVertexIndex;
            _endVertexIndex = startVertexIndex + VerticesPerCharacter * length - 1;
            _vertexCount = VerticesPerCharacter * length;
        }

        public int StartVertexIndex => _startVertexIndex;
        public int EndVertexIndex => _endVertexIndex;
        public int VertexCount => _vertexCount;
    }

    public float Spacing = 1f;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.CurrentVertCount == 0) return;
        if (GetComponent<Text>() is not { } text)
        {
            EngineLog.Error("Missing Text component");
            return;
        }
        var alignment = Alignment(text.Alignment);
        var streamLength = vh.CurrentIndexCount;
        var value = text.Value;
        var start = 0;
        for (var from = 0; ;)
        {
            var end = value.IndexOf('\n', from);
            var last = end < 0;
            var line = new Line(start, (last ? value.Length : end) - from + (last ? 0 : 1));
            Shift(vh, streamLength, line, last, alignment);
            if (last) break;
            start = line.EndVertexIndex + 1;
            from = end + 1;
        }
    }

    /// <summary>
    /// Moves the line's characters. Every stream vertex of one character moves by the same amount, so each character's
    /// quad moves whole: stream vertices 0, 1, 2 and 4 of a character are its quad's corners 0 to 3.
    /// </summary>
    void Shift(VertexHelper vh, int streamLength, Line line, bool last, HorizontalAligmentType alignment)
    {
        var start = line.StartVertexIndex;
        var span = line.EndVertexIndex - start + (last ? VerticesPerCharacter : 0);
        var half = span / VerticesPerCharacter % 2 == 0 ? 0.5f : 0f;
        for (var j = start; j <= line.EndVertexIndex && j < streamLength; j += VerticesPerCharacter)
        {
            var d = (j - start) / VerticesPerCharacter;
            var offset = alignment switch
            {
                HorizontalAligmentType.Left => Spacing * d,
                HorizontalAligmentType.Center => Spacing * (half + d - span / 12),
                _ => Spacing * ((j - start - span) / VerticesPerCharacter + 1),
            };
            var quad = j / VerticesPerCharacter * 4;
            var vertices = vh.EditVertices();
            for (var corner = quad; corner < quad + 4 && corner < vertices.Length; corner++) vertices[corner].Position += new Vector2(offset, 0);
        }
    }

    static HorizontalAligmentType Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => HorizontalAligmentType.Center,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => HorizontalAligmentType.Right,
        _ => HorizontalAligmentType.Left,
    };
}

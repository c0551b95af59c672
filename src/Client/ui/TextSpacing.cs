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
    public sealed class Line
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
        var stream = VertexStreamPool.Get();
        vh.GetUIVertexStream(stream);
        var lineTexts = text.Value.Split('\n');
        var start = 0;
        for (var l = 0; l < lineTexts.Length; l++)
        {
            var last = l == lineTexts.Length - 1;
            var line = new Line(start, lineTexts[l].Length + (last ? 0 : 1));
            Shift(vh, stream, line, last, alignment);
            start = line.EndVertexIndex + 1;
        }
        VertexStreamPool.Release(stream);
    }

    void Shift(VertexHelper vh, List<UIVertex> stream, Line line, bool last, HorizontalAligmentType alignment)
    {
        var start = line.StartVertexIndex;
        var span = line.EndVertexIndex - start + (last ? VerticesPerCharacter : 0);
        var half = span / VerticesPerCharacter % 2 == 0 ? 0.5f : 0f;
        for (var j = start; j <= line.EndVertexIndex && j < stream.Count; j++)
        {
            var d = (j - start) / VerticesPerCharacter;
            var offset = alignment switch
            {
                HorizontalAligmentType.Left => Spacing * d,
                HorizontalAligmentType.Center => Spacing * (half + d - span / 12),
                _ => Spacing * ((j - start - span) / VerticesPerCharacter + 1),
            };
            var v = stream[j];
            v = v with { Position = v.Position + new Vector2(offset, 0) };
            stream[j] = v;
            // Stream vertices 3 and 5 of a character repeat its quad's corners 2 and 0.
            var corner = j % VerticesPerCharacter;
            var quad = j / VerticesPerCharacter * 4;
            if (corner < 3) vh.SetUIVertex(v, quad + corner);
            else if (corner == 4) vh.SetUIVertex(v, quad + 3);
        }
    }

    static HorizontalAligmentType Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => HorizontalAligmentType.Center,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => HorizontalAligmentType.Right,
        _ => HorizontalAligmentType.Left,
    };
}

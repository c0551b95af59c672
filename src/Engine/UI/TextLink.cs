namespace Engine.UI;

/// <summary>A link of a rich text: its id, its shown text, its number among the text's links and where it is drawn (local rectangles, one per line).</summary>
public sealed class TextLink
{
    internal TextLink(string id, int index)
    {
        Id = id;
        Index = index;
    }

    public string Id { get; }
    public string Text { get; internal set; } = "";
    public int Index { get; }
    public IReadOnlyList<Rect> Rects => rects;

    internal readonly List<Rect> rects = new();
}

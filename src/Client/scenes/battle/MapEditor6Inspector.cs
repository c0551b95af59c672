using Engine;

/// <summary>The values an authoring inspector edits for a hex map: its area and its rows and columns.</summary>
public sealed class MapEditor6Inspector : Component
{
    public Rect mapInvalidArea = new(10, 10, 100, 100);
    public int mapHexRow = 100;
    public int mapHexCol = 100;
}

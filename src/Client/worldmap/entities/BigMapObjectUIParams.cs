/// <summary>The plate of a building, NPC or transfer point: its kind, name, level text and colour.</summary>
public sealed class BigMapObjectUIParams
{
    public int uiIndex;
    public string? name;
    public string? lv;
    public int colorIndex;
}

/// <summary>The kinds of world-map entity; each indexes its own render pool.</summary>
public enum eBigMapEntityType
{
    Unknown = 0,
    Terrain = 1,
    StaticObj = 2,
    Buildings = 3,
    NPC = 4,
    Army = 5,
    MarchLine = 6,
    TransPoint = 7,
    Territory = 8,
    Count = 9,
}

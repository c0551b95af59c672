/// <summary>Kept for the map's tools, which refer to it by name; it has no members of its own.</summary>
public sealed class GridUtils
{
}

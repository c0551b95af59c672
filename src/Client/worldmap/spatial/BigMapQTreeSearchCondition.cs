using Engine;

/// <summary>What a quadtree search looks for: a rectangle, the kinds by mask, and a check every candidate must pass.</summary>
public sealed class BigMapQTreeSearchCondition
{
    public delegate bool AdditionalCheck(BigMapEntity entity);

    public Rect rectRange;

    /// <summary>Without a check, a search adds nothing.</summary>
    public AdditionalCheck? additionCheck;

    public uint mask = uint.MaxValue;
}

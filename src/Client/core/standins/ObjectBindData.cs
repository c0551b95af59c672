using Engine;

/// <summary>Stand-in for the scene input's data tag until it comes: one datum a script bound to the object.</summary>
public sealed class ObjectBindData : Component
{
    public object? bindSingleData;
}

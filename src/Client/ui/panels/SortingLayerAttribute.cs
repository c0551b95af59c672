/// <summary>Marks a field as naming a sorting layer, for the content editor; it does nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SortingLayerAttribute : Attribute;

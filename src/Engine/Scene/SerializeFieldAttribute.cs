namespace Engine;

/// <summary>Marks a non-public field that templates store and Instantiate copies, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

namespace Engine.UI;

/// <summary>Whether lines below a text's rectangle are dropped or drawn past it.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

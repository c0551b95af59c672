namespace Engine.UI;

/// <summary>Whether a text's lines break to stay inside its rectangle's width.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

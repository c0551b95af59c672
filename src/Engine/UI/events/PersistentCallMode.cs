namespace Engine.UI;

/// <summary>What a listener wired in a template is called with.</summary>
public enum PersistentCallMode
{
    /// <summary>The event's own value (nothing, for an event without one).</summary>
    EventArgument,
    Void,
    Object,
    Int,
    Float,
    String,
    Bool,
}

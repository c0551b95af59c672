namespace ResGroupSystem;

/// <summary>A group's completion, with the group id.</summary>
public delegate void ResGroupLoadedEvent(int resGroupId);

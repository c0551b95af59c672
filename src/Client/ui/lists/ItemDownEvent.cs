using Engine.UI;

/// <summary>An item cell's press, with the cell's item id.</summary>
[Serializable]
public sealed class ItemDownEvent : UIEvent<int> { }

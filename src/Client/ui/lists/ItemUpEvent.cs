using Engine.UI;

/// <summary>An item cell's release, with the cell's item id.</summary>
[Serializable]
public sealed class ItemUpEvent : UIEvent<int> { }

using Engine.UI;

/// <summary>An item cell's click, with the cell's item id.</summary>
[Serializable]
public sealed class ItemCallEvent : UIEvent<int> { }

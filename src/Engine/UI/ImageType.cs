namespace Engine.UI;

/// <summary>How an image lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part is shown, by the fill method and amount.</summary>
    Filled,

    /// <summary>The sprite's middle repeats at its own size from the lower-left corner; its border frames it as when sliced.</summary>
    Tiled,
}

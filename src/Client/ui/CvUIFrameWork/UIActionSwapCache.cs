using Engine;

namespace CvUIFrameWork;

/// <summary>Holds one colour for templates that carry it; nothing here reads it.</summary>
public sealed class UIActionSwapCache : Component
{
    public Color cacheColor = Color.White;
}

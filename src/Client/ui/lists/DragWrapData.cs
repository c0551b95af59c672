using Engine;

namespace CvUIFrameWork;

/// <summary>One draggable item: the script's id for it, the value handed back in every callback, and its object once built.</summary>
public sealed class DragWrapData
{
    public uint mFlagData;
    public object? mParam;
    public SceneObject? mWrapObj;
}

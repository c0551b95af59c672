namespace MarchSystem;

/// <summary>What a march group tells its listeners.</summary>
public enum eCharGroupEventType
{
    Invalid = 0,
    UpdateTransform = 1,
    AnimationUpdate = 2,
    MarchEnd = 3,
    Released = 4,
}

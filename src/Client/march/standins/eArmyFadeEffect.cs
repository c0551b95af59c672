namespace MarchSystem;

/// <summary>Stand-in until the march model comes: where an army fades in or out along its route.</summary>
public enum eArmyFadeEffect
{
    None = 0,
    FadeIn = 1,
    FadeOut = 2,
}

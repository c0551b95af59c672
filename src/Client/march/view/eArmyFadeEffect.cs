namespace MarchSystem;

/// <summary>Where an army fades along its route: in after a node, or out before it.</summary>
public enum eArmyFadeEffect
{
    None = 0,
    FadeIn = 1,
    FadeOut = 2,
}

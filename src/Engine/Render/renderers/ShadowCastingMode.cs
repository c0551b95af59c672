namespace Engine;

/// <summary>Whether a renderer draws into the shadow casters' pass.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
}

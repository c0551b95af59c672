namespace Engine;

/// <summary>A value at a time, in seconds from the clip's start.</summary>
public readonly record struct AnimationKeyframe(float Time, float Value);

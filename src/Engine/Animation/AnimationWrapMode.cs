namespace Engine;

/// <summary>What a clip does past its end: stop at the last pose, start over, run back, or hold.</summary>
public enum AnimationWrapMode
{
    Once,
    Loop,
    PingPong,
    ClampForever,
}

/// <summary>One group of playing entries the <see cref="AnimationManager"/> samples in the same tick.</summary>
public sealed class AnimationGroupInfo
{
    /// <summary>The entries in the order they joined.</summary>
    public readonly LinkedList<AnimationInfo> group = new();

    /// <summary>Game time gathered while the group waited for its turn.</summary>
    public float deltaTime;
}

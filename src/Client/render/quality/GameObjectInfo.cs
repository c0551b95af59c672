using Engine;

/// <summary>An object registered with the <see cref="AnimationManager"/>: its legacy animations and the stored tag.</summary>
public sealed class GameObjectInfo
{
    public List<Engine.Animation> anims = new();

    /// <summary>The tag given at registration less one (0 to 31); -1 before it is set.</summary>
    public int tag = -1;
}

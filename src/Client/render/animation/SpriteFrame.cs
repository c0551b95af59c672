using Engine;

/// <summary>One frame of a <see cref="SpriteAnimClip"/>: the image and its frame number.</summary>
[Serializable]
public sealed class SpriteFrame
{
    public Sprite? sprite;
    public int num;
}

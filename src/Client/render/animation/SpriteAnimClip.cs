using Engine;

/// <summary>A named frame animation of a sprite character: its frames by number, its length, and the facing angle it is drawn for.</summary>
[Serializable]
public sealed class SpriteAnimClip
{
    public string name = "";

    /// <summary>Seconds for the whole clip.</summary>
    public float time = 1f;

    /// <summary>Kept in order of frame number.</summary>
    public List<SpriteFrame> frames = new();

    /// <summary>Degrees, 0 to 180 in steps of 18 for direction clips.</summary>
    public int angle;

    /// <summary>Inserts the frame before the first one with a larger number, so equal numbers keep the order they came in.</summary>
    public void AddSprite(Sprite? sprite, int frameNum)
    {
        var at = frames.FindIndex(f => f.num > frameNum);
        var frame = new SpriteFrame { sprite = sprite, num = frameNum };
        if (at < 0) frames.Add(frame);
        else frames.Insert(at, frame);
    }
}

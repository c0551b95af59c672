using Engine;

/// <summary>The frame clips of a sprite character, part of its template.</summary>
[Serializable]
public sealed class SpriteAnimationData
{
    public List<SpriteAnimClip> mClipList = new();

    /// <summary>The first clip of exactly that name, or null.</summary>
    public SpriteAnimClip? GetClip(string name)
    {
        foreach (var clip in mClipList)
            if (clip.name == name) return clip;
        return null;
    }

    /// <summary>The first clip drawn for that angle, or null.</summary>
    public SpriteAnimClip? GetClipByAngle(int angle)
    {
        foreach (var clip in mClipList)
            if (clip.angle == angle) return clip;
        return null;
    }

    /// <summary>Any one of the clips, each as likely; null when there are none.</summary>
    public SpriteAnimClip? GetRandomClip() => mClipList.Count == 0 ? null : mClipList[Random.Shared.Next(mClipList.Count)];

    /// <summary>Adds a frame to the clip of that name, making the clip (for that angle, 1 s long) at the end when there is none.</summary>
    public void AddSprite(string clipName, Sprite? sprite, int frameNum, int angle)
    {
        var clip = GetClip(clipName);
        if (clip == null)
        {
            clip = new SpriteAnimClip { name = clipName, angle = angle };
            mClipList.Add(clip);
        }
        clip.AddSprite(sprite, frameNum);
    }
}

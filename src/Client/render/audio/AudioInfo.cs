using Engine;

/// <summary>One cached clip of the audio manager, by the resource name it was asked for.</summary>
public sealed class AudioInfo
{
    /// <summary>The clip once loaded; null before and after unloading.</summary>
    public AudioClip? clip;

    /// <summary>Music or sound, as the first request of the name said.</summary>
    public bool isBgm;

    /// <summary>The resource id held while the clip is loaded, -1 for none.</summary>
    public int resGUID = -1;

    public int lastPlayFrame;

    /// <summary>Game time of the last play, in seconds.</summary>
    public float lastPlayTime;

    /// <summary>Asked of the resource facade and not arrived; a load that failed stays so until the entry is unloaded.</summary>
    public bool isLoading;
}

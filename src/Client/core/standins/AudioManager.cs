using Engine;

/// <summary>Stand-in for music, sound and video until its own subsystem comes: no video can play yet.</summary>
public sealed class AudioManager : IMonoMgr
{
    public enum eVideoType
    {
        Normal = 0,
        LaunchCG = 1,
        NewPlot = 2,
    }

    public override bool Init() => StandIn.Init(this);

    /// <summary>False, and never a callback, while there is no video player.</summary>
    public bool PlayVideo(string videoFileNameWithExt, Action? finishCallback, object? luaFinishCallback,
        int srcVideoWidth, int srcVideHeight, int videoType)
    {
        EngineLog.Log($"[AudioManager.PlayVideo] {videoFileNameWithExt}: no video player yet");
        return false;
    }
}

namespace Engine;

/// <summary>What decodes video files for the runtime's players; a host that has one installs it with <see cref="VideoPlayer.SetBackend"/>.</summary>
public interface IVideoBackend
{
    /// <summary>Whether videos can be decoded here; otherwise why not, for the log.</summary>
    bool IsAvailable(out string reason);

    /// <summary>Starts decoding the file at this full path; a stream that cannot go on reports its failure.</summary>
    IVideoStream Open(string fullPath);
}

namespace Engine;

/// <summary>
/// One video file being decoded, read from the main thread. Pictures come in order, each in the stream's own memory,
/// which goes back when the picture is disposed. Disposing the stream stops the decoding for good; pictures taken
/// before stay readable until they are disposed.
/// </summary>
public interface IVideoStream : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Pictures per second; known once the first picture can be taken.</summary>
    double FrameRate { get; }

    /// <summary>How the pictures are laid out and map to colour; settled once the first picture can be taken.</summary>
    VideoFormat Format { get; }

    /// <summary>The sound track as WAV file bytes, or null without one; settled once the first picture can be taken.</summary>
    byte[]? SoundTrack { get; }

    /// <summary>Every picture has been handed out.</summary>
    bool HasEnded { get; }

    /// <summary>Why decoding stopped short, or null.</summary>
    string? Failure { get; }

    /// <summary>The next picture in order, when one is decoded.</summary>
    bool TryTakeFrame(out VideoFrame frame);
}

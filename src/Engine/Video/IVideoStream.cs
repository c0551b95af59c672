namespace Engine;

/// <summary>
/// One video file being decoded, read from the main thread. Pictures come in order, each as a video texture's planes
/// from the stream's own buffers, which go back once shown. Disposing it stops the decoding for good.
/// </summary>
public interface IVideoStream : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Pictures per second; known once the first picture can be taken.</summary>
    double FrameRate { get; }

    /// <summary>How the pictures' planes map to colour; settled once the first picture can be taken.</summary>
    VideoColorSpace ColorSpace { get; }

    /// <summary>Whether the planes use the full 0 to 255; settled once the first picture can be taken.</summary>
    bool FullRange { get; }

    /// <summary>The sound track as WAV file bytes, or null without one; settled once the first picture can be taken.</summary>
    byte[]? SoundTrack { get; }

    /// <summary>Every picture has been handed out.</summary>
    bool HasEnded { get; }

    /// <summary>Why decoding stopped short, or null.</summary>
    string? Failure { get; }

    /// <summary>The next picture in order, when one is decoded.</summary>
    bool TryTakeFrame(out VideoFrame frame);

    /// <summary>Hands back the planes of a picture taken earlier, to be filled again.</summary>
    void GiveBack(byte[] planes);
}

using Engine;

namespace Client.Tests.Render;

/// <summary>A video backend whose streams hand out what the test says: pictures, the end, or a failure.</summary>
internal sealed class ScriptedVideo : IVideoBackend
{
    public readonly List<string> Opened = new();
    public Stream? Current;

    /// <summary>Set: the backend cannot work here, for this reason.</summary>
    public string? Unavailable;

    public bool IsAvailable(out string reason)
    {
        reason = Unavailable ?? "";
        return Unavailable == null;
    }

    public IVideoStream Open(string fullPath)
    {
        Opened.Add(fullPath);
        return Current = new Stream();
    }

    internal sealed class Stream : IVideoStream
    {
        readonly Queue<VideoFrame> frames = new();
        long next;
        bool ended;

        public int Width => 4;
        public int Height => 2;
        public double FrameRate => 30;
        public VideoFormat Format => VideoFormat.Yuv420;
        public byte[]? SoundTrack => null;
        public bool HasEnded => ended && frames.Count == 0;
        public string? Failure { get; private set; }
        public bool Disposed { get; private set; }

        /// <summary>Pictures in order, each of one brightness.</summary>
        public void Deliver(int count)
        {
            for (var i = 0; i < count; i++, next++)
                frames.Enqueue(new VideoFrame(next, new PackedVideoPicture(Width, Height, Format, Enumerable.Repeat((byte)next, Format.PictureBytes(Width, Height)).ToArray())));
        }

        public void End() => ended = true;

        public void Fail(string reason) => Failure = reason;

        public bool TryTakeFrame(out VideoFrame frame) => frames.TryDequeue(out frame);

        public void Dispose() => Disposed = true;
    }
}

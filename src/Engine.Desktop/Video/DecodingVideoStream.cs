namespace Engine.Desktop;

/// <summary>
/// What both decoders share: the stream's form as the decoding thread settles it, the queue of decoded pictures the
/// game takes from, and the stop the game asks for, after which the pictures not taken are disposed.
/// </summary>
internal abstract class DecodingVideoStream : IVideoStream
{
    protected readonly Queue<VideoFrame> decoded = new();
    protected readonly object gate = new();
    protected volatile bool cancelled, finished;
    protected volatile string? failure;
    protected volatile byte[]? soundTrack;

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public double FrameRate { get; protected set; }
    public VideoFormat Format { get; protected set; }
    public byte[]? SoundTrack => soundTrack;
    public string? Failure => failure;

    public bool HasEnded
    {
        get
        {
            lock (gate) return finished && decoded.Count == 0;
        }
    }

    public bool TryTakeFrame(out VideoFrame frame)
    {
        lock (gate) return decoded.TryDequeue(out frame);
    }

    /// <summary>Runs <see cref="Decode"/> on a background thread named for the file.</summary>
    protected Thread StartDecoding(string fullPath)
    {
        var thread = new Thread(Decode) { IsBackground = true, Name = "video " + Path.GetFileName(fullPath) };
        thread.Start();
        return thread;
    }

    protected abstract void Decode();

    /// <summary>Tells the decoding to stop, wakes it where it waits, and disposes the pictures not taken.</summary>
    public void Dispose()
    {
        VideoFrame[] left;
        lock (gate)
        {
            cancelled = true;
            Monitor.PulseAll(gate);
            left = decoded.ToArray();
            decoded.Clear();
        }
        Stop();
        foreach (var f in left) f.Picture.Dispose();
    }

    /// <summary>What a decoder does beyond being told to stop, once it has been told.</summary>
    protected virtual void Stop() { }
}

using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine;

/// <summary>
/// Plays a video file: its pictures go into a texture that the target raw image shows, its sound through the audio
/// output (the source on the same object when none is set). Pictures are paced by real time: a picture whose time has
/// passed while a later one is due is skipped. It tells when the first picture is ready, when the video has finished
/// and when it fails, which includes a decoder that hands no picture for <see cref="StallSeconds"/> of real time.
/// </summary>
public sealed class VideoPlayer : Component
{
    public const double StallSeconds = 5;

    static readonly ConditionalWeakTable<EngineRuntime, IVideoBackend> Backends = new();

    [SerializeField] RawImage? targetImage;
    [SerializeField] AudioSource? audioOutput;

    IVideoStream? stream;
    VideoFrame? waiting;
    VideoTexture? texture;
    AudioClip? sound;
    bool playing, firstShown;
    double openedAt, startedAt, lastPictureAt;

    /// <summary>The first picture is in the texture.</summary>
    public event Action<VideoPlayer>? FirstFrameReady;

    /// <summary>The last picture has had its time.</summary>
    public event Action<VideoPlayer>? Finished;

    /// <summary>Decoding failed or stalled, with the reason; the video is closed.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Installs (or with null removes) what decodes the runtime's videos.</summary>
    public static void SetBackend(EngineRuntime runtime, IVideoBackend? backend)
    {
        Backends.Remove(runtime);
        if (backend != null) Backends.Add(runtime, backend);
    }

    /// <summary>Whether the current runtime's host installed a video backend at all; a headless host has none.</summary>
    public static bool HasBackend => Backends.TryGetValue(EngineRuntime.Current, out _);

    /// <summary>Whether the current runtime can play video; otherwise why not.</summary>
    public static bool IsSupported(out string reason)
    {
        if (Backends.TryGetValue(EngineRuntime.Current, out var backend)) return backend.IsAvailable(out reason);
        reason = "this host has no video backend";
        return false;
    }

    public RawImage? TargetImage
    {
        get => EngineObject.IsNull(targetImage) ? null : targetImage;
        set => targetImage = value;
    }

    public AudioSource? AudioOutput
    {
        get => EngineObject.IsNull(audioOutput) ? GetComponent<AudioSource>() : audioOutput;
        set => audioOutput = value;
    }

    /// <summary>The file open now, or null.</summary>
    public string? FilePath { get; private set; }

    public bool IsOpen => stream != null;

    /// <summary>Opened and started: its clock runs from the first picture on.</summary>
    public bool IsPlaying => stream != null && playing;

    /// <summary>The picture shown, from 0; -1 before the first.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>Seconds of the video played.</summary>
    public double Time => playing && firstShown ? Now - startedAt : 0;

    /// <summary>The pictures, made with the first one; null before.</summary>
    public VideoTexture? Texture => texture;

    static double Now => EngineRuntime.Current.Clock.RealTimeSinceStartup;

    /// <summary>
    /// Opens a video file and starts decoding it; with <paramref name="autoStart"/> it plays as soon as its first
    /// picture is ready, otherwise it waits for <see cref="Play"/>. False (with an error line) without a backend or file.
    /// </summary>
    public bool Open(string path, bool autoStart)
    {
        Close();
        if (!IsSupported(out var reason))
        {
            EngineLog.Error($"[VideoPlayer.Open] no video player: {reason}");
            return false;
        }
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            EngineLog.Error($"[VideoPlayer.Open] no video file at '{path}'");
            return false;
        }
        FilePath = path;
        Frame = -1;
        playing = autoStart;
        openedAt = Now;
        stream = Backends.TryGetValue(EngineRuntime.Current, out var backend) ? backend.Open(Path.GetFullPath(path)) : null;
        return stream != null;
    }

    /// <summary>Starts an open video that was opened without automatic start.</summary>
    public void Play()
    {
        if (stream == null || playing) return;
        playing = true;
        if (firstShown) StartClock();
    }

    /// <summary>Stops playing and closes the file; the last picture stays in the texture. No event is raised.</summary>
    public void Stop() => Close();

    protected override void Update() => Pump();

    void Pump()
    {
        if (stream == null) return;
        if (stream.Failure is { } failure)
        {
            Fail(failure);
            return;
        }
        var now = Now;
        if (!firstShown)
        {
            if (stream.TryTakeFrame(out var first)) ShowFirst(first, now);
            else if (stream.HasEnded) Fail("the video has no pictures");
            else if (now - openedAt > StallSeconds) Fail($"no picture came for {StallSeconds} s");
            return;
        }
        if (!playing) return;
        var due = (long)Math.Floor((now - startedAt) * stream.FrameRate + 1e-9);
        VideoFrame? shown = null;
        while (waiting is { } next || TakeNext(now, out next))
        {
            if (next.Index > due)
            {
                waiting = next;
                break;
            }
            waiting = null;
            // Late: the one before it had its time while the game was away, so it is skipped.
            shown?.Picture.Dispose();
            shown = next;
        }
        if (shown is { } picture) Show(picture);
        if (waiting != null) return;
        if (stream.HasEnded)
        {
            if (now - startedAt >= (Frame + 1) / stream.FrameRate) Finish();
        }
        else if (now - lastPictureAt > StallSeconds) Fail($"no picture came for {StallSeconds} s");
    }

    bool TakeNext(double now, out VideoFrame frame)
    {
        if (!stream!.TryTakeFrame(out frame)) return false;
        lastPictureAt = now;
        return true;
    }

    void ShowFirst(VideoFrame first, double now)
    {
        lastPictureAt = now;
        firstShown = true;
        if (stream!.SoundTrack is { } wav) sound = AudioClip.FromBytes(wav, Path.GetFileNameWithoutExtension(FilePath) ?? "");
        Show(first);
        if (playing) StartClock();
        FirstFrameReady?.Invoke(this);
    }

    void StartClock()
    {
        startedAt = Now;
        lastPictureAt = startedAt;
        if (sound != null && AudioOutput is { } output)
        {
            output.Clip = sound;
            output.Loop = false;
            output.Play();
        }
    }

    void Show(VideoFrame frame)
    {
        Frame = frame.Index;
        var s = stream!;
        if (texture != null && texture.Width == s.Width && texture.Height == s.Height && texture.Format == s.Format)
            texture.ExchangePicture(frame.Picture);
        else
        {
            if (texture != null) EngineObject.Destroy(texture);
            texture = new VideoTexture(s.Width, s.Height, s.Format, frame.Picture) { Name = Path.GetFileName(FilePath) ?? "" };
        }
        if (TargetImage is { } image) image.Texture = texture;
    }

    void Finish()
    {
        Close();
        Finished?.Invoke(this);
    }

    void Fail(string reason)
    {
        EngineLog.Error($"[VideoPlayer] {FilePath}: {reason}");
        Close();
        ErrorReceived?.Invoke(this, reason);
    }

    void Close()
    {
        if (stream == null) return;
        var closing = stream;
        stream = null;
        waiting?.Picture.Dispose();
        waiting = null;
        closing.Dispose();
        if (sound != null)
        {
            if (AudioOutput is { } output && ReferenceEquals(output.Clip, sound))
            {
                output.Stop();
                output.Clip = null;
            }
            EngineObject.Destroy(sound);
            sound = null;
        }
        playing = firstShown = false;
        FilePath = null;
    }

    protected override void OnDisable() => Close();

    // Also for a player that never woke: a file opened on an inactive object is closed too.
    protected override void OnDestroyed()
    {
        Close();
        if (texture != null) EngineObject.Destroy(texture);
        texture = null;
    }
}

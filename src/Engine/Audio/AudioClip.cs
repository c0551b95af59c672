using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A sound from .wav or .ogg (Vorbis) file bytes. Its sample data is decoded on request: loading takes until the next
/// frame, and a source that plays a clip whose data is not loaded asks for it.
/// </summary>
public sealed class AudioClip : NativeAsset
{
    AudioDataLoadState loadState;

    AudioClip(byte[] data, string fileType, string name, int channels, int frequency, long samples)
    {
        Data = data;
        FileType = fileType;
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    internal byte[] Data { get; }

    /// <summary>".wav" or ".ogg".</summary>
    internal string FileType { get; }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Sample frames (one per channel set).</summary>
    public long Samples { get; }

    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;

    public AudioDataLoadState LoadState => loadState;

    internal int LoadRequestedFrame { get; private set; }

    /// <summary>Starts decoding the sample data, ready from the next frame on; false for a destroyed clip. Loaded or loading data stays as it is.</summary>
    public bool LoadAudioData()
    {
        if (IsDestroyed) return false;
        if (loadState is AudioDataLoadState.Loaded or AudioDataLoadState.Loading) return true;
        loadState = AudioDataLoadState.Loading;
        var runtime = EngineRuntime.Current;
        LoadRequestedFrame = runtime.Clock.FrameCount;
        AudioWorld.Of(runtime).BeginLoad(this);
        return true;
    }

    /// <summary>Frees the decoded samples; sources playing the clip fall silent.</summary>
    public bool UnloadAudioData()
    {
        if (IsDestroyed) return false;
        loadState = AudioDataLoadState.Unloaded;
        ReleaseNative();
        return true;
    }

    internal void EndLoad(bool decoded) => loadState = decoded ? AudioDataLoadState.Loaded : AudioDataLoadState.Failed;

    /// <summary>A clip from file bytes; null (with an error line) when they are not a WAV or Ogg Vorbis file.</summary>
    public static AudioClip? FromBytes(byte[]? data, string name = "")
    {
        string? error;
        AudioClip? clip = null;
        if (data == null || data.Length < 12) error = "no sound data";
        else if (data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8)) error = ReadWav(data, name, out clip);
        else if (data.AsSpan(0, 4).SequenceEqual("OggS"u8)) error = ReadOgg(data, name, out clip);
        else error = "not a WAV or Ogg file";
        if (error != null) EngineLog.Error($"[AudioClip.FromBytes] '{name}': {error}");
        return clip;
    }

    static string? ReadWav(byte[] data, string name, out AudioClip? clip)
    {
        clip = null;
        int channels = 0, rate = 0, blockAlign = 0;
        for (var pos = 12; pos + 8 <= data.Length;)
        {
            var id = data.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            if (size < 0 || pos + 8L + size > data.Length) size = data.Length - pos - 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 12));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos + 20));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0 || rate <= 0 || blockAlign == 0) return "the data chunk comes before a valid fmt chunk";
                clip = new AudioClip(data, ".wav", name, channels, rate, size / blockAlign);
                return null;
            }
            pos += 8 + size + (size & 1);
        }
        return "no data chunk";
    }

    /// <summary>Channels and rate from the Vorbis identification header; length from the last page's granule position.</summary>
    static string? ReadOgg(byte[] data, string name, out AudioClip? clip)
    {
        clip = null;
        if (data.Length < 28) return "the first page is cut short";
        var segments = data[26];
        var packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            return "not an Ogg Vorbis stream";
        int channels = data[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(packet + 12));
        if (channels == 0 || rate <= 0) return "bad Vorbis header";
        long granule = 0;
        for (var pos = data.Length - 27; pos >= 0; pos--)
            if (data[pos] == 'O' && data.AsSpan(pos, 4).SequenceEqual("OggS"u8))
            {
                granule = Math.Max(0, BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(pos + 6)));
                break;
            }
        clip = new AudioClip(data, ".ogg", name, channels, rate, granule);
        return null;
    }
}

/*
 * Plays clips through a real window host and checks the source, the load states and the log. One
 * test destroys a clip while its source is playing and goes on stepping; the other puts a good
 * clip and an undecodable one through the same source. Both build their clips in memory as bytes,
 * so they need no sound files.
 */
using System.Buffers.Binary;

namespace Engine.Desktop.Tests;

public class WindowAudioTests
{
    /// <summary>
    /// Builds a 16-bit mono PCM file: a 44-byte header, then two bytes a frame left at zero, so the
    /// sound is silence. With 8000 frames the array is 16044 bytes, the RIFF size 16036 and the
    /// data size 16000.
    /// </summary>
    static byte[] Wav(int rate, int frames)
    {
        var wav = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), frames * 2);
        return wav;
    }

    [Fact]
    public void Sources_play_in_a_window_with_or_without_a_sound_device()
    {
        using var w = new WindowWorld();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromBytes(Wav(8000, 8000), "beep");
        source.Play();

        w.Host.Step(10);
        Assert.True(source.IsPlaying);
        // The source still refers to the clip at this point, so the next steps run with the
        // sound's data gone from under it.
        EngineObject.Destroy(source.Clip);
        w.Host.Step(2);

        Assert.DoesNotContain(w.Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Clip_data_is_decoded_in_a_window_and_data_that_cannot_be_decoded_fails_with_one_line()
    {
        using var w = new WindowWorld();
        var good = AudioClip.FromBytes(Wav(8000, 800), "beep")!;
        // An Ogg file whose header reads as Vorbis but whose body is noise.
        var header = new byte[28 + 30 + 28];
        "OggS"u8.CopyTo(header);
        (header[26], header[27], header[28]) = (1, 30, 1);
        "vorbis"u8.CopyTo(header.AsSpan(29));
        // Byte 11 of the Vorbis identification packet is the channel count and the four after it
        // the rate. The packet is 30 bytes long, so the second page starts at 28 + 30 = 58.
        header[28 + 11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28 + 12), 8000);
        "OggS"u8.CopyTo(header.AsSpan(58));
        var bad = AudioClip.FromBytes(header, "noise")!;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        new SceneObject("ears").AddComponent<AudioListener>();

        good.LoadAudioData();
        source.PlayOneShot(bad);
        w.Host.Step();
        source.PlayOneShot(good);
        source.PlayOneShot(good);
        w.Host.Step(2);

        Assert.Equal((AudioDataLoadState.Loaded, AudioDataLoadState.Failed), (good.LoadState, bad.LoadState));
        // The two good shots are counted, the failed one is not.
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(["[AudioClip.Load] 'noise' could not be decoded"], w.Logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message));
    }
}

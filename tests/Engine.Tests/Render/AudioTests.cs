/*
 * Builds small WAV and Ogg files in memory and checks that AudioClip.FromBytes reads channels,
 * rate and length from their headers, or gives null and a logged error for other bytes. The
 * playback tests hand such a clip to an AudioSource and step a TestWorld by chosen numbers of
 * seconds. Clip lengths and frame times are picked so that each step ends clearly before or after
 * the clip's end. The clip's data state and the source's count of one-shots are followed together,
 * since unloading the data also silences the sounds that use it.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Render;

public class AudioTests
{
    /// <summary>A 16-bit PCM WAV with an extra chunk before the data, as editors write them.</summary>
    public static byte[] Wav(int channels, int rate, int frames)
    {
        var data = frames * channels * 2;
        // The parts are the RIFF header (12), the fmt chunk (8 + 16), the LIST chunk (8 + 1 byte +
        // 1 pad) and the data chunk's header (8), so the samples start at byte 54.
        var wav = new byte[12 + 24 + 10 + 8 + data];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the tag and the size field itself, hence the 8 less.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVE"u8.CopyTo(wav.AsSpan(8));
        "fmt "u8.CopyTo(wav.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        // Format tag 1 means plain PCM.
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: stereo at 22050 Hz gives 88200 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "LIST"u8.CopyTo(wav.AsSpan(36));
        // A reader that skips just the stated 1 byte lands on 45 instead of 46 and misses the data
        // chunk.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 1); // odd size: padded to 2
        "data"u8.CopyTo(wav.AsSpan(46));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(50), data);
        // The samples stay zero, since the tests look at the headers and the timing alone.
        return wav;
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, and a last page whose granule is the length.</summary>
    static byte[] Ogg(int channels, int rate, long samples)
    {
        // The first page has a 27-byte header, one segment-table byte and a 30-byte packet, so the
        // second page starts at 58. That one carries no packet.
        var ogg = new byte[28 + 30 + 28];
        "OggS"u8.CopyTo(ogg);
        ogg[26] = 1;
        ogg[27] = 30;
        ogg[28] = 1;
        "vorbis"u8.CopyTo(ogg.AsSpan(29));
        // In the packet, the type byte, "vorbis" and a 4-byte version take 11 bytes, so channels
        // sit at 11 and the rate at 12.
        ogg[28 + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(ogg.AsSpan(28 + 12), rate);
        "OggS"u8.CopyTo(ogg.AsSpan(58));
        // The granule position is at byte 6 of a page header. For Vorbis it counts samples per
        // channel, so 88200 at 44100 Hz makes 2 seconds.
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(58 + 6), samples);
        return ogg;
    }

    [Fact]
    public void Wav_and_ogg_clips_know_their_channels_rate_and_length()
    {
        var wav = AudioClip.FromBytes(Wav(2, 22050, 11025), "click")!;
        var ogg = AudioClip.FromBytes(Ogg(1, 44100, 88200), "music")!;

        Assert.Equal((2, 22050, 11025L, 0.5f), (wav.Channels, wav.Frequency, wav.Samples, wav.Length));
        Assert.Equal((1, 44100, 88200L, 2f), (ogg.Channels, ogg.Frequency, ogg.Samples, ogg.Length));
    }

    /// <summary>
    /// The cut WAV ends just before its data chunk's header, and the last case is an Ogg page whose
    /// packet says "opus" where "vorbis" would stand.
    /// </summary>
    public static TheoryData<string, byte[]> NotSounds => new()
    {
        { "empty", [] },
        { "text", "just some text here"u8.ToArray() },
        { "wav without data", Wav(1, 8000, 10)[..46] },
        { "ogg of another codec", "OggS\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\u0001\u001e\u0001opus.................."u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotSounds))]
    public void Bytes_that_are_no_sound_give_null_and_an_error(string what, byte[] data)
    {
        using var world = new TestWorld();

        Assert.Null(AudioClip.FromBytes(data, what));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith($"[AudioClip.FromBytes] '{what}'"));
    }

    [Fact]
    public void A_source_plays_for_the_clip_s_length_pauses_loops_and_stops_when_disabled()
    {
        using var world = new TestWorld();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // 500 frames at 1000 Hz last 0.5 seconds.
        source.Clip = AudioClip.FromBytes(Wav(1, 1000, 500), "half a second");
        source.Play();

        world.Frame(0.3);
        Assert.True(source.IsPlaying);
        source.Pause();
        // The paused second must not count: Time stays at 0.3, and the next 0.3 then runs past the
        // end at 0.5.
        world.Frame(1.0);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        source.UnPause();
        world.Frame(0.3);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        world.Frame(0.3);
        world.Frame(0.3);
        Assert.True(source.IsPlaying);
        // Play began again from zero, so 0.6 seconds of a 0.5 second loop leave the source at 0.1.
        Assert.Equal(0.1f, source.Time, 3);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clip_data_loads_by_the_next_frame_and_one_shots_overlap_until_their_clip_ends_or_its_data_goes()
    {
        using var world = new TestWorld();
        var clip = AudioClip.FromBytes(Wav(1, 1000, 500), "half a second")!;
        // Making a clip does not load its sample data. LoadAudioData only starts that, and the
        // next frame completes it.
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        Assert.True(clip.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Loading, clip.LoadState);
        world.Frame();
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);

        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOneShot(clip, 0.5f);
        world.Frame(0.2);
        source.PlayOneShot(clip);
        Assert.Equal(2, source.OneShotCount);
        // IsPlaying does not count one-shots, which have their own count.
        Assert.False(source.IsPlaying);
        // The first one-shot is now 0.55 seconds old and over, while the second is at 0.35 and
        // still sounds.
        world.Frame(0.35);
        Assert.Equal(1, source.OneShotCount);
        source.PlayOneShot(clip);
        // Two one-shots sound here, and taking the data away must end both at once.
        Assert.True(clip.UnloadAudioData());
        Assert.Equal(0, source.OneShotCount);

        // A one-shot of data not loaded asks for it, and sounds once it is there.
        source.PlayOneShot(clip);
        Assert.Equal(AudioDataLoadState.Loading, clip.LoadState);
        world.Frame();
        Assert.Equal(1, source.OneShotCount);
        source.Stop();
        Assert.Equal(0, source.OneShotCount);
        EngineObject.Destroy(clip);
        world.Frame();
        Assert.False(clip.LoadAudioData());
    }
}

using System.Buffers.Binary;

namespace Engine.Desktop.Tests;

public class WindowAudioTests
{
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
        EngineObject.Destroy(source.Clip);
        w.Host.Step(2);

        Assert.DoesNotContain(w.Logs, l => l.type is LogType.Error or LogType.Exception);
    }
}

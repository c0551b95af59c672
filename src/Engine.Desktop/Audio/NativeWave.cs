using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A clip decoded once into samples. Each source makes its own sound from it, so destroying the clip never
/// frees data a playing sound still reads.
/// </summary>
internal sealed unsafe class NativeWave : IDisposable
{
    Wave wave;

    public bool IsValid => Raylib.IsWaveValid(wave);

    public static NativeWave Load(AudioClip clip)
    {
        var native = new NativeWave();
        var data = clip.Data;
        fixed (byte* bytes = data)
        fixed (byte* type = clip.FileType == ".ogg" ? ".ogg\0"u8 : ".wav\0"u8)
            native.wave = Raylib.LoadWaveFromMemory((sbyte*)type, bytes, data.Length);
        if (!native.IsValid) EngineLog.Error($"[AudioClip.Load] '{clip.Name}' could not be decoded");
        return native;
    }

    public Sound MakeSound() => Raylib.LoadSoundFromWave(wave);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadWave(wave);
        wave = default;
    }
}

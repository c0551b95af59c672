namespace Engine;

/// <summary>What plays the runtime's sound: it decodes clips when their data is loaded. Without one nothing is heard.</summary>
internal interface IAudioDevice
{
    /// <summary>Decodes the clip for playing; false when its data cannot be decoded.</summary>
    bool LoadAudioData(AudioClip clip);
}

namespace Engine;

/// <summary>The ears of the scene: sound is heard while an enabled listener exists, at the listeners' shared volume.</summary>
public sealed class AudioListener : Component
{
    static float volume = 1f;

    /// <summary>The master volume of everything heard, 0 to 1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether an enabled listener is there to hear the runtime's sound.</summary>
    internal static bool AnyIn(EngineRuntime runtime) => AudioWorld.Of(runtime).Listeners.Count > 0;

    internal static void Reset() => volume = 1f;

    protected override void OnEnable() => AudioWorld.Current.Listeners.Add(this);

    protected override void OnDisable() => AudioWorld.Current.Listeners.Remove(this);
}

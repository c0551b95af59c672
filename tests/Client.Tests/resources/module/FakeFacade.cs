using Engine;
using ResGroupSystem;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>
/// A resource facade whose asynchronous loads end when the test says. Synchronous loads and names the test marks as
/// held answer inside the call; names marked refused do not start. It counts the references each id holds.
/// </summary>
internal sealed class FakeFacade : IResFacade
{
    readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Action<EngineObject?, int, string?>>> running = new(StringComparer.Ordinal);
    readonly Dictionary<string, eResLoadRequetType> kinds = new(StringComparer.Ordinal);

    /// <summary>Every start in order.</summary>
    public readonly List<(string name, eResLoadMode mode, int queue)> Starts = new();

    /// <summary>References taken minus given back, by id.</summary>
    public readonly Dictionary<int, int> References = new();

    public readonly HashSet<string> Held = new(StringComparer.Ordinal);
    public readonly HashSet<string> Refused = new(StringComparer.Ordinal);
    public readonly HashSet<string> Missing = new(StringComparer.Ordinal);
    public readonly Dictionary<int, float> Progress = new();
    public readonly Stack<SceneObject> Preloaded = new();

    /// <summary>Runs on each start: the budget tests move the real-time clock here.</summary>
    public Action<string>? OnStart;

    /// <summary>The length of each sound the facade makes, 1 s when not given.</summary>
    public readonly Dictionary<string, float> SoundSeconds = new(StringComparer.Ordinal);

    /// <summary>Runs on each template made, to give it components.</summary>
    public Action<SceneObject>? Dress;

    public IEnumerable<string> StartedNames => Starts.Select(s => s.name);

    public int InFlight => running.Count;

    public bool IsRunning(string name) => running.ContainsKey(name);

    public int Id(string name) => ids.TryGetValue(name, out var id) ? id : ids[name] = ids.Count + 1;

    public int Refs(string name) => References.GetValueOrDefault(Id(name));

    public int CommonLoad(string resName, eResLoadRequetType resType, Action<EngineObject?, int, string?> action, eResLoadMode mode, int queueIndex)
    {
        Starts.Add((resName, mode, queueIndex));
        OnStart?.Invoke(resName);
        if (Refused.Contains(resName)) return -1;
        var id = Id(resName);
        References[id] = References.GetValueOrDefault(id) + 1;
        kinds[resName] = resType;
        if (mode == eResLoadMode.Sync || Held.Contains(resName)) action(Make(resName), id, resName);
        else
        {
            if (!running.TryGetValue(resName, out var callbacks)) running[resName] = callbacks = new();
            callbacks.Add(action);
        }
        return id;
    }

    /// <summary>Ends a running load with its made object, or with none for a name marked missing.</summary>
    public void Finish(string name)
    {
        if (!running.Remove(name, out var callbacks)) throw new InvalidOperationException(name + " is not loading");
        foreach (var callback in callbacks) callback(Make(name), Id(name), name);
    }

    public void FinishAll()
    {
        foreach (var name in running.Keys.ToList()) Finish(name);
    }

    /// <summary>A template (inactive, as loaded templates are kept), a material, a 2 x 3 sprite or texture, or a text.</summary>
    public EngineObject? Make(string name)
    {
        if (Missing.Contains(name)) return null;
        if (kinds.GetValueOrDefault(name) == eResLoadRequetType._Sprite) return Sprite.Create(new Texture2D(2, 3));
        if (kinds.GetValueOrDefault(name) == eResLoadRequetType._AudioClip)
            return AudioClip.FromBytes(SilentWav(SoundSeconds.GetValueOrDefault(name, 1f)), Path.GetFileNameWithoutExtension(name));
        if (name.EndsWith(".prefab", StringComparison.Ordinal))
        {
            var template = new SceneObject(name[..^7]);
            template.SetActive(false);
            Dress?.Invoke(template);
            return template;
        }
        if (name.EndsWith(".mat", StringComparison.Ordinal)) return new Material("Unlit");
        if (name.EndsWith(".png", StringComparison.Ordinal)) return new Texture2D(2, 3);
        return new TextAsset(name);
    }

    /// <summary>A mono 8-bit WAV of silence, 100 samples a second.</summary>
    static byte[] SilentWav(float seconds)
    {
        var samples = (int)(seconds * 100);
        var wav = new byte[44 + samples];
        "RIFF"u8.CopyTo(wav);
        BitConverter.TryWriteBytes(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.TryWriteBytes(wav.AsSpan(16), 16);
        BitConverter.TryWriteBytes(wav.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(22), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(24), 100);
        BitConverter.TryWriteBytes(wav.AsSpan(28), 100);
        BitConverter.TryWriteBytes(wav.AsSpan(32), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(34), (short)8);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.TryWriteBytes(wav.AsSpan(40), samples);
        Array.Fill(wav, (byte)128, 44, samples);
        return wav;
    }

    public bool CheckResLoaded(string resName) => Held.Contains(resName);

    public float QueryResLoadingProgress(int resGUID) => Progress.GetValueOrDefault(resGUID);

    public void ReleaseRes(int resGUID)
    {
        if (resGUID > 0) References[resGUID] = References.GetValueOrDefault(resGUID) - 1;
    }

    public SceneObject? TryGetGameObjectFromPreloadPool(int resGUID) => Preloaded.TryPop(out var go) ? go : null;
}

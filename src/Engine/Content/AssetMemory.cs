namespace Engine;

/// <summary>What the engine can say and do about the memory its assets take.</summary>
public static class AssetMemory
{
    /// <summary>Frees the assets nothing refers to any more: they are managed objects, so a full collection does it.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var done = new AsyncOperation();
        done.Finish();
        return done;
    }

    /// <summary>Bytes the object's data takes: pixels for textures, stored bytes for texts; a small fixed size otherwise.</summary>
    public static long GetRuntimeMemorySize(EngineObject? o) => o switch
    {
        null => 0,
        Texture t => (long)t.Width * t.Height * 4,
        TextAsset text => text.Bytes.Length,
        AssetBundle => 4096,
        _ => 256,
    };
}

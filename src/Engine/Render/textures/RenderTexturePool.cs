namespace Engine;

/// <summary>
/// The temporary render textures of one runtime. A released texture waits for the next request with the same size,
/// depth, format, filter and wrap; one left unused for <see cref="IdleFrames"/> frames is destroyed.
/// </summary>
public sealed class RenderTexturePool
{
    public const int IdleFrames = 30;

    readonly List<(RenderTexture texture, int releasedAt)> free = new();
    readonly HashSet<RenderTexture> taken = new();

    /// <summary>Textures handed out and not given back.</summary>
    public int TakenCount => taken.Count;

    /// <summary>Textures waiting to be reused.</summary>
    public int FreeCount => free.Count;

    /// <summary>Textures the pool has made since the runtime started.</summary>
    public int CreatedCount { get; private set; }

    internal RenderTexture? Get(int width, int height, int depthBits, RenderTextureFormat format, FilterMode filter, TextureWrapMode wrap)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
        {
            EngineLog.Error($"[RenderTexture.GetTemporary] size {width}x{height} is outside 1 to {Texture2D.MaxSize}");
            return null;
        }
        for (var i = 0; i < free.Count; i++)
        {
            var t = free[i].texture;
            if (t.IsDestroyed) { free.RemoveAt(i--); continue; }
            if (t.Width != width || t.Height != height || t.DepthBits != depthBits || t.Format != format || t.FilterMode != filter || t.WrapMode != wrap) continue;
            free.RemoveAt(i);
            taken.Add(t);
            return t;
        }
        var made = new RenderTexture(width, height, depthBits, format)
        {
            Name = $"TempBuffer {CreatedCount} {width}x{height}",
            FilterMode = filter,
            WrapMode = wrap,
        };
        CreatedCount++;
        taken.Add(made);
        return made;
    }

    internal void Release(RenderTexture? texture)
    {
        if (texture is null) return;
        if (!taken.Remove(texture))
        {
            EngineLog.Error($"[RenderTexture.ReleaseTemporary] '{texture.Name}' is not a temporary texture in use");
            return;
        }
        if (!texture.IsDestroyed) free.Add((texture, Time.FrameCount));
    }

    /// <summary>Destroys the free textures that waited too long.</summary>
    internal void EndFrame(int frame)
    {
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var (texture, at) = free[i];
            if (!texture.IsDestroyed && frame - at < IdleFrames) continue;
            free.RemoveAt(i);
            EngineObject.DestroyImmediate(texture);
        }
    }
}

using Engine;

/// <summary>
/// Keeps the render textures it hands out and gives a returned one to the next request of exactly the same size,
/// depth and format before a new one is made.
/// </summary>
public sealed class RTTManager : Singletion<RTTManager>
{
    readonly List<RenderTexture> mAllList = new();
    readonly List<RenderTexture> mFreeList = new();

    /// <summary>A returned texture of that description, else a new one; none for a description the engine refuses.</summary>
    public RenderTexture? RequestRenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        var free = mFreeList.FindIndex(t => t.Width == width && t.Height == height && t.DepthBits == depth && t.Format == format);
        if (free >= 0)
        {
            // Every camera clears its target as it draws, so an old picture never shows through.
            var reused = mFreeList[free];
            mFreeList.RemoveAt(free);
            return reused;
        }
        RenderTexture rt;
        try { rt = new RenderTexture(width, height, depth, format); }
        catch (ArgumentOutOfRangeException)
        {
            EngineLog.Error("RTTManager.RequestRenderTexture GetTemporary return null!");
            return null;
        }
        mAllList.Add(rt);
        return rt;
    }

    /// <summary>Kept for reuse, listed once however often it comes back; forced, it is freed and forgotten.</summary>
    public void ReleaseTexture(RenderTexture? rt, bool forceDestroy)
    {
        if (rt is null) return;
        if (forceDestroy)
        {
            mAllList.Remove(rt);
            mFreeList.Remove(rt);
            EngineObject.Destroy(rt);
        }
        else if (!mFreeList.Contains(rt)) mFreeList.Add(rt);
    }

    /// <summary>Frees every texture at once: the game manager calls this as the game ends, when no later frame runs.</summary>
    public void ClearAll()
    {
        foreach (var rt in mAllList) EngineObject.DestroyImmediate(rt);
        mAllList.Clear();
        mFreeList.Clear();
    }
}

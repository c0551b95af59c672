using Engine;

/// <summary>
/// Keeps the temporary render textures it takes from the engine's pool and gives a returned one to the next request of
/// exactly the same size, depth and format before the pool is asked again.
/// </summary>
public sealed class RTTManager : Singletion<RTTManager>
{
    readonly List<RenderTexture> mAllList = new();
    readonly List<RenderTexture> mFreeList = new();

    /// <summary>A returned texture of that description with its contents discarded, else one from the pool; none for a description the pool refuses.</summary>
    public RenderTexture? RequestRenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        var free = mFreeList.FindIndex(t => t.Width == width && t.Height == height && t.DepthBits == depth && t.Format == format);
        if (free >= 0)
        {
            // A camera that clears depth only, or nothing, would draw over the last user's picture.
            var reused = mFreeList[free];
            mFreeList.RemoveAt(free);
            reused.DiscardContents();
            return reused;
        }
        var rt = RenderTexture.GetTemporary(width, height, depth, format);
        if (rt == null)
        {
            EngineLog.Error("RTTManager.RequestRenderTexture GetTemporary return null!");
            return null;
        }
        mAllList.Add(rt);
        return rt;
    }

    /// <summary>Kept for reuse, listed once however often it comes back; forced, it goes back to the pool and is forgotten.</summary>
    public void ReleaseTexture(RenderTexture? rt, bool forceDestroy)
    {
        if (rt is null) return;
        if (forceDestroy)
        {
            mAllList.Remove(rt);
            mFreeList.Remove(rt);
            RenderTexture.ReleaseTemporary(rt);
        }
        else if (!mFreeList.Contains(rt)) mFreeList.Add(rt);
    }

    /// <summary>Gives every texture back to the pool; the game manager calls this as the game ends.</summary>
    public void ClearAll()
    {
        foreach (var rt in mAllList) RenderTexture.ReleaseTemporary(rt);
        mAllList.Clear();
        mFreeList.Clear();
    }
}

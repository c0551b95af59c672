namespace Engine;

/// <summary>
/// The render device without a GPU: the headless host draws the frame's cameras through it, and it keeps the requests of
/// the latest frame that made any, which shows what a window would have drawn. It makes every format unless told otherwise.
/// </summary>
public sealed class RenderRecorder : IRenderDevice
{
    readonly List<RenderRequest> requests = new();
    int frame = -1;

    /// <summary>Formats this device answers it cannot draw into.</summary>
    public HashSet<RenderTextureFormat> UnsupportedFormats { get; } = new();

    public bool SupportsImageEffects { get; set; } = true;

    /// <summary>The requests of the latest frame that made any, in order.</summary>
    public IReadOnlyList<RenderRequest> Requests => requests;

    public bool SupportsRenderTextureFormat(RenderTextureFormat format) => !UnsupportedFormats.Contains(format);

    void IRenderDevice.DrawCamera(Camera camera, RenderTexture? target, Rect viewport, Shader? replacement) =>
        Record(new RenderRequest(RenderRequestKind.Camera, camera, null, target, viewport, null, replacement, -1));

    void IRenderDevice.Blit(Texture source, RenderTexture? destination, Rect destinationRect, Material? material, int pass) =>
        Record(new RenderRequest(RenderRequestKind.Blit, null, source, destination, destinationRect, material is null ? null : new Material(material), null, pass));

    /// <summary>Nothing is baked without a GPU: text meshes take their characters' advance boxes.</summary>
    void IRenderDevice.PrepareFont(FontAtlas atlas) { }

    void Record(RenderRequest request)
    {
        var now = EngineRuntime.HasCurrent ? Time.FrameCount : 0;
        if (now != frame)
        {
            requests.Clear();
            frame = now;
        }
        requests.Add(request);
    }

    /// <summary>Draws the world's cameras in order, as the window's backend does.</summary>
    public void DrawFrame(RenderWorld world)
    {
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].DrawsInFrame) cameras[i].Draw(this, null);
    }
}

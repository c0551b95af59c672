namespace Engine;

public sealed partial class Camera
{
    [SerializeField] bool allowHDR = true;
    [SerializeField] bool allowMSAA = true;
    [SerializeField] DepthTextureMode depthTextureMode;
    readonly List<IRenderImageHandler> imageHandlers = new();

    /// <summary>Whether the camera's picture may hold values above 1: its image handlers then work on half floats where the device has them.</summary>
    public bool AllowHDR { get => allowHDR; set => allowHDR = value; }

    /// <summary>Whether the camera may draw multisampled when the quality settings ask for it.</summary>
    public bool AllowMSAA { get => allowMSAA; set => allowMSAA = value; }

    public DepthTextureMode DepthTextureMode { get => depthTextureMode; set => depthTextureMode = value; }

    /// <summary>Draws the camera once now, enabled or not, into its target or the screen.</summary>
    public void Render() => Draw(RenderWorld.Current.Device, null);

    /// <summary>Draws the camera once now with every object drawn by the replacement shader, keeping its material's values.</summary>
    public void RenderWithShader(Shader replacement)
    {
        if (EngineObject.IsNull(replacement))
        {
            EngineLog.Error($"[Camera.RenderWithShader] '{Name}' was given no shader");
            return;
        }
        Draw(RenderWorld.Current.Device, replacement);
    }

    /// <summary>
    /// Draws through the device. With enabled image handlers on the object the view goes into a temporary texture of
    /// the viewport's size, and each handler in component order draws its source into the next, the last into the target.
    /// </summary>
    internal void Draw(IRenderDevice device, Shader? replacement)
    {
        var target = TargetTexture;
        var viewport = PixelRect;
        CollectImageHandlers();
        int width = (int)viewport.Width, height = (int)viewport.Height;
        if (imageHandlers.Count == 0 || width < 1 || height < 1)
        {
            device.DrawCamera(this, target, viewport, replacement);
            return;
        }
        var world = RenderWorld.Current;
        var format = allowHDR && device.SupportsRenderTextureFormat(RenderTextureFormat.ARGBHalf) ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.Default;
        var source = RenderTexture.GetTemporary(width, height, 24, format)!;
        device.DrawCamera(this, source, new Rect(0, 0, width, height), replacement);
        var outer = world.BeginImageChain(target, viewport);
        try
        {
            for (var i = 0; i < imageHandlers.Count; i++)
            {
                var last = i == imageHandlers.Count - 1;
                var destination = last ? target : RenderTexture.GetTemporary(width, height, 0, format);
                try { imageHandlers[i].OnRenderImage(source, destination); }
                catch (Exception e) { EngineLog.Exception(e); }
                RenderTexture.ReleaseTemporary(source);
                if (destination is null) break;
                source = destination;
            }
        }
        finally { world.EndImageChain(outer); }
    }

    void CollectImageHandlers()
    {
        imageHandlers.Clear();
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IRenderImageHandler h and Component { IsActiveAndEnabled: true }) imageHandlers.Add(h);
    }
}

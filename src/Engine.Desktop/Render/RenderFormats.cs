namespace Engine.Desktop;

/// <summary>The render-texture formats this GL context can draw into, found by making a small frame buffer of each once.</summary>
internal sealed class RenderFormats
{
    readonly HashSet<RenderTextureFormat> supported = new();

    public static RenderFormats Probe()
    {
        var formats = new RenderFormats();
        foreach (var format in Enum.GetValues<RenderTextureFormat>())
        {
            if (format != RenderTextureFormat.Depth && NativeRenderTarget.PixelFormatOf(format) == null) continue;
            var target = NativeRenderTarget.Create(4, 4, format, 0);
            if (target.Id == 0) continue;
            formats.supported.Add(format);
            NativeRenderTarget.Unload(target);
        }
        return formats;
    }

    public bool Supports(RenderTextureFormat format) => supported.Contains(format);

    public override string ToString() => string.Join(", ", supported.Order());
}

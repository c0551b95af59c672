using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>Scrolls a raw image's texture coordinates on game time, in texture widths (heights) per second.</summary>
public sealed class RawImageUV : Component
{
    public RawImage? target;
    /// <summary>With it the texture shows at one texel per layout unit, tiled over the rectangle.</summary>
    public bool IsUpdateWidthHeight;
    public float SpeedX;
    public float SpeedY;
    public float ox, oy, wc, hc;

    protected override void Start()
    {
        if (!target) target = GetComponent<RawImage>();
        if (!target) return;
        var uv = target!.UVRect;
        (ox, oy, wc, hc) = (uv.X, uv.Y, uv.Width, uv.Height);
        if (IsUpdateWidthHeight && target.Texture is { } texture)
        {
            var size = target.RectTransform.Rect.Size;
            wc = size.X / texture.Width;
            hc = size.Y / texture.Height;
        }
    }

    protected override void Update()
    {
        if (!target) return;
        var dt = Time.DeltaTime;
        // The remainder keeps the sign of the value.
        ox = (ox + dt * SpeedX) % 1f;
        oy = (oy + dt * SpeedY) % 1f;
        target!.UVRect = new Rect(ox, oy, wc, hc);
    }
}

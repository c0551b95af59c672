using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn as an image: its pivot (0..1 within the rectangle), border for
/// nine-slicing (left, bottom, right, top in pixels) and how many pixels make one world unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The rectangle in the texture, in pixels from its lower-left corner.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The local box the sprite covers, around its pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new Bounds(new Vector3(min + size / 2f, 0), new Vector3(size / 2f, 0));
        }
    }

    /// <summary>Texture coordinates of the rectangle: uMin, vMin, uMax, vMax.</summary>
    public Vector4 OuterUV => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>Texture coordinates of the rectangle inside the border.</summary>
    public Vector4 InnerUV => new((Rect.XMin + Border.X) / Texture.Width, (Rect.YMin + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width, (Rect.YMax - Border.W) / Texture.Height);

    /// <summary>A sprite over part of a texture; null (with an error line) when the rectangle or scale is wrong.</summary>
    public static Sprite? Create(Texture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (EngineObject.IsNull(texture))
        {
            EngineLog.Error("[Sprite.Create] no texture");
            return null;
        }
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture!.Width || rect.YMax > texture.Height)
        {
            EngineLog.Error($"[Sprite.Create] rectangle {rect} is outside the {texture!.Width}x{texture.Height} texture '{texture.Name}'");
            return null;
        }
        if (!(pixelsPerUnit > 0))
        {
            EngineLog.Error($"[Sprite.Create] pixels per unit {pixelsPerUnit} must be above 0");
            return null;
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
        {
            EngineLog.Error($"[Sprite.Create] border {border} does not fit the rectangle {rect}");
            return null;
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture with its pivot in the centre.</summary>
    public static Sprite? Create(Texture? texture, float pixelsPerUnit = 100f) =>
        texture is null ? Create(texture, default, default) : Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit);
}

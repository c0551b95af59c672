using System.Globalization;
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;
using ResGroupSystem;

namespace ScriptFramework;

public sealed partial class LuaBehaviour
{
    // Every graphic that got a sprite, texture or material here, blanked when the panel goes; an image may come twice.
    readonly List<Image> mDynamicImageList = new();
    readonly List<RawImage> mDynamicRawImageList = new();
    // What each graphic shows and uses, by resource name with extension: asking again for the same is skipped.
    readonly Dictionary<Graphic, string> mImageResMap = new();
    readonly Dictionary<Graphic, string> mImageMatMap = new();

    /// <summary>Sets the sprite (and material) of <paramref name="obj"/>'s image, else the texture of its raw image.</summary>
    [ScriptVisible]
    public void SetObjectImage(SceneObject? obj, string iconNameWithEx, bool bMakePixelPerfect = false, int width = 0, int heigh = 0,
        string matNameWithEx = "", bool bAsyn = true, bool tweenAlpha = false)
    {
        if (obj == null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SetObjectImage] obj is null! ui={0}, icon={1}", SceneObject.Name, iconNameWithEx));
            return;
        }
        if (obj.GetComponent<Image>() is { } image) SetImage(image, iconNameWithEx, bMakePixelPerfect, width, heigh, matNameWithEx, bAsyn, tweenAlpha);
        else if (obj.GetComponent<RawImage>() is { } raw) SetTexture(raw, iconNameWithEx, bMakePixelPerfect, width, heigh, matNameWithEx, bAsyn, tweenAlpha);
        else
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SetObjectImage] not found Image or RawImage Component! ui={0}, obj.name={1}",
                SceneObject.Name, obj.Name));
    }

    [ScriptVisible]
    public void SetImageMaterial(SceneObject? obj, string matNameWithEx = "", bool bAsyn = true) =>
        SetObjectImage(obj, "", false, 0, 0, matNameWithEx, bAsyn, false);

    [ScriptVisible]
    public void SetImage(Image? img, string iconNameWithEx, bool bMakePixelPerfect = false, int width = 0, int heigh = 0,
        string matNameWithEx = "", bool bAsyn = true, bool tweenAlpha = false)
    {
        if (img == null) return;
        var look = new Arrival(bMakePixelPerfect, width, heigh, tweenAlpha);
        if (!StartMaterial(img, matNameWithEx, bAsyn, look)) return;
        LoadPicture<Sprite>(img, "SetImage", iconNameWithEx, eResLoadRequetType._Sprite, img.Sprite, s => img.Sprite = s,
            () => mDynamicImageList.Add(img), look, bAsyn);
    }

    [ScriptVisible]
    public void SetTexture(RawImage? img, string iconNameWithEx, bool bMakePixelPerfect = false, int width = 0, int heigh = 0,
        string matNameWithEx = "", bool bAsyn = true, bool tweenAlpha = false)
    {
        if (img == null) return;
        var look = new Arrival(bMakePixelPerfect, width, heigh, tweenAlpha);
        if (!StartMaterial(img, matNameWithEx, bAsyn, look)) return;
        LoadPicture<Texture>(img, "SetTexture", iconNameWithEx, eResLoadRequetType._Texture, img.Texture, t => img.Texture = t,
            () => mDynamicRawImageList.Add(img), look, bAsyn);
    }

    /// <summary>
    /// Shows the picture on the graphic: at once when it already shows it, else transparent until the load
    /// arrives; the graphic is remembered so it is blanked when the panel goes.
    /// </summary>
    void LoadPicture<T>(Graphic img, string op, string iconNameWithEx, eResLoadRequetType kind, EngineObject? shown, Action<T?> show,
        Action remember, Arrival look, bool bAsyn) where T : EngineObject
    {
        if (string.IsNullOrEmpty(iconNameWithEx)) return;
        var icon = ResNames.WithDefaultExtension(iconNameWithEx, ".png");
        if (shown != null && mImageResMap.GetValueOrDefault(img) == icon)
        {
            if (!img.SceneObject.ActiveSelf) img.SceneObject.SetActive(true);
            return;
        }
        show(null);
        img.Color = new Color(0, 0, 0, 0);
        UIResManager.Get().LoadRes<T>(PanelName, kind, icon, new ResActionCallback((res, _) =>
        {
            if (!img || !img.SceneObject) return;
            if (res is not T picture)
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] res cast to {1} Failed! ui={2}, iconNameWithEx={3}",
                    op, typeof(T).Name, SceneObject.Name, icon));
                return;
            }
            show(picture);
            Arrived(img, look);
            remember();
            mImageResMap[img] = icon;
        }), bAsyn);
    }

    /// <summary>Removes the sprite and texture of <paramref name="go"/>, makes them transparent and forgets what they showed.</summary>
    [ScriptVisible]
    public void ClearImage(SceneObject? go)
    {
        if (go == null) return;
        if (go.GetComponent<Image>() is { } image)
        {
            image.Sprite = null;
            image.Color = image.Color with { A = 0f };
            Forget(image);
        }
        if (go.GetComponent<RawImage>() is { } raw)
        {
            raw.Texture = null;
            raw.Color = raw.Color with { A = 0f };
            Forget(raw);
        }
    }

    /// <summary>How a graphic looks once its sprite, texture or material has arrived.</summary>
    internal readonly record struct Arrival(bool PixelPerfect, int Width, int Height, bool Fade);

    /// <summary>
    /// Requests the material when one is named; false when the graphic already uses that very material, which ends
    /// the whole request. A raw image takes whatever arrives; an image only a material.
    /// </summary>
    bool StartMaterial(Graphic img, string? matNameWithEx, bool bAsyn, Arrival look)
    {
        if (string.IsNullOrEmpty(matNameWithEx)) return true;
        var mat = ResNames.WithDefaultExtension(matNameWithEx, ".mat");
        if (img.Material != null && mImageMatMap.GetValueOrDefault(img) == mat) return false;
        UIResManager.Get().LoadRes<Material>(PanelName, eResLoadRequetType._Material, mat, new ResActionCallback((res, _) =>
        {
            if (!img || !img.SceneObject) return;
            if (res is Material material) img.Material = material;
            else if (img is Image)
            {
                EngineLog.Error("[SetImage] res cast to Material Failed! matNameWithEx=" + mat);
                return;
            }
            Arrived(img, look);
            if (img is Image image) mDynamicImageList.Add(image);
            else if (img is RawImage raw) mDynamicRawImageList.Add(raw);
            mImageMatMap[img] = mat;
        }), bAsyn);
        return true;
    }

    /// <summary>Opaque white, sized, active and, when asked, fading in: how every loaded picture shows, in panels and in groups.</summary>
    internal static void Arrived(Graphic img, Arrival look)
    {
        img.Color = Color.White;
        ApplySize(img, look);
        if (!img.SceneObject.ActiveSelf) img.SceneObject.SetActive(true);
        if (look.Fade) TweenAlpha.Begin(img.SceneObject, TweenAlphaFadeoutDuration, 0f, 1f);
    }

    /// <summary>Pixel perfect takes the picture's own size; otherwise a given size, when both sides are positive.</summary>
    internal static void ApplySize(Graphic img, Arrival look)
    {
        if (look.PixelPerfect)
        {
            if (img is Image image) image.SetNativeSize();
            else if (img is RawImage { Texture: { } texture }) img.RectTransform.SizeDelta = new Vector2(texture.Width, texture.Height);
        }
        else if (look.Width > 0 && look.Height > 0) img.RectTransform.SizeDelta = new Vector2(look.Width, look.Height);
    }

    void Forget(Graphic img)
    {
        mImageResMap.Remove(img);
        mImageMatMap.Remove(img);
    }

    /// <summary>Every graphic this panel dressed is blanked, so nothing shows a resource its group is about to give back.</summary>
    void ClearDynamicImages()
    {
        foreach (var image in mDynamicImageList)
        {
            if (!image) continue;
            image.Color = new Color(0, 0, 0, 0);
            image.Sprite = null;
        }
        foreach (var raw in mDynamicRawImageList)
        {
            if (!raw) continue;
            raw.Color = new Color(0, 0, 0, 0);
            raw.Texture = null;
        }
        mDynamicImageList.Clear();
        mDynamicRawImageList.Clear();
        mImageResMap.Clear();
        mImageMatMap.Clear();
    }
}

/*
 * Fills a 1280 x 720 screen from the constructor: a canvas first, then a grid of images in the
 * upper part and a grid of texts below it, each element made through Add at a position yielded by
 * one of the two iterators. Field initializers run before the constructor's body, so the texture
 * is made and the font file read before any element exists. The canvas and the texts stay
 * reachable afterwards, and Label gives the string of a text for a given round.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Bench;

/// <summary>A 1280 x 720 overlay canvas of 2,000 images sharing a texture and 500 texts in one font, laid out in grids.</summary>
public sealed class CanvasScene
{
    public const int ImageColumns = 50, ImageRows = 40, TextColumns = 10, TextRows = 50;
    public const float ImageWidth = 20, ImageHeight = 12, TextWidth = 120, TextHeight = 14;
    public const int FontSize = 12;
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public readonly Canvas Canvas;
    public readonly List<Text> Texts = new();
    public readonly Texture2D Texture = new(32, 32, Enumerable.Repeat(new Color32(240, 200, 40, 255), 32 * 32).ToArray());
    public readonly Font Font = Font.FromBytes(File.ReadAllBytes(FontPath), "DejaVuSans")!;

    public CanvasScene()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var root = new SceneObject("UICanvas");
        Canvas = root.AddComponent<Canvas>();
        var sprite = Sprite.Create(Texture)!;
        foreach (var (position, i) in ImageRects().Select((p, i) => (p, i)))
        {
            var image = Add<Image>($"Image{i}", position, new Vector2(ImageWidth, ImageHeight));
            image.Sprite = sprite;
        }
        foreach (var (position, i) in TextRects().Select((p, i) => (p, i)))
        {
            var text = Add<Text>($"Text{i}", position, new Vector2(TextWidth, TextHeight));
            text.Font = Font;
            text.FontSize = FontSize;
            // Texts[i] starts as Label(i, 0), because the list is filled in the order of
            // TextRects.
            text.Value = Label(i, 0);
            Texts.Add(text);
        }
    }

    public static string Label(int i, int round) => $"Item {i} x{round}";

    /// <summary>Centres of the images, in canvas units from the screen's centre.</summary>
    public static IEnumerable<Vector2> ImageRects()
    {
        // Row by row from the top left, the first centre being (-620, 344). Columns step 24 for a
        // width of 20, which leaves gaps of 4; rows step 9 for a height of 12, so neighbouring
        // rows overlap by 3.
        for (var r = 0; r < ImageRows; r++)
            for (var c = 0; c < ImageColumns; c++)
                yield return new Vector2(-630 + c * 24 + ImageWidth / 2, 350 - r * 9 - ImageHeight / 2);
    }

    public static IEnumerable<Vector2> TextRects()
    {
        // Rows step 7 for a height of 14, so each covers half of the next; columns step 126 for a
        // width of 120.
        for (var r = 0; r < TextRows; r++)
            for (var c = 0; c < TextColumns; c++)
                yield return new Vector2(-630 + c * 126 + TextWidth / 2, -10 - r * 7 - TextHeight / 2);
    }

    T Add<T>(string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        // Canvas must be set by now. The rectangle is parented, placed and sized before T is added
        // to it.
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.SetParent(Canvas.RectTransform, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o.AddComponent<T>();
    }
}

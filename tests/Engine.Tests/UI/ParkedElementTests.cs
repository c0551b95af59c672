using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A bubble moved to the largest float on both axes, the usual way of putting UI out of sight without switching it
/// off: it must land off screen as nothing at all, never as a stretched or broken quad, and come back intact.
/// </summary>
public sealed class ParkedElementTests
{
    const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
    static readonly Vector2 Parked = new(float.MaxValue, float.MaxValue);

    static (RectTransform bubble, Image back, Text line) Bubble(UIWorld ui)
    {
        var back = ui.Add<Image>("Bubble", Vector2.Zero, new Vector2(120, 40));
        var panel = ui.Rect("Panel", new Vector2(0, 5), new Vector2(100, 30), back.RectTransform);
        panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var line = ui.Add<Text>("LableInfo", Vector2.Zero, new Vector2(100, 30), panel);
        line.Font = Font.FromBytes(File.ReadAllBytes(FontPath), "mono")!;
        line.FontSize = 16;
        line.Value = "Fine weather";
        return (back.RectTransform, back, line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parked_bubble_draws_nothing_catches_no_pointer_and_comes_back_whole(bool throughCamera)
    {
        using var ui = new UIWorld(800, 600);
        // Two screen pixels per canvas unit: the parked place times the scale is beyond the float range.
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(400, 300);
        if (throughCamera)
        {
            var camera = new SceneObject("KGUICamera").AddComponent<Camera>();
            camera.EventMask = 0;
            ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            ui.Canvas.WorldCamera = camera;
        }
        var (bubble, back, line) = Bubble(ui);
        ui.Frame();
        var list = ui.Canvas.DrawList!;
        var drawnAtHome = list.Vertices.ToArray().Select(v => v.Position).ToArray();

        bubble.AnchoredPosition = Parked;
        ui.Frame();
        Assert.All(list.Vertices.ToArray(), v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y), $"vertex at {v.Position}"));
        Assert.Equal(0, ui.Canvas.DrawnGraphicCount);
        Assert.Equal(0, list.CommandCount);
        var hits = new List<RaycastResult>();
        ui.Events.RaycastAll(new Vector2(400, 300), hits);
        Assert.Empty(hits);
        Assert.Empty(ui.Errors);

        bubble.AnchoredPosition = Vector2.Zero;
        ui.Frame();
        Assert.Equal([back, line], Enumerable.Range(0, ui.Canvas.DrawnGraphicCount).Select(ui.Canvas.GetDrawnGraphic).ToArray<Graphic>());
        Assert.Equal(drawnAtHome, list.Vertices.ToArray().Select(v => v.Position).ToArray());
    }
}

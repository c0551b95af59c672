/*
 * Compares the drawing and pointer hits after an element moves with those after the whole canvas
 * is marked dirty. The constructor builds one fixed scene with a faded group, a mask, a text label
 * and a nested canvas, and draws it once. Each test then changes transforms, runs a frame, takes a
 * Picture() as text, calls MarkLayoutDirty(), runs another frame and expects the same text. The
 * first picture has to be taken before the canvas is marked dirty, or both sides would show the
 * same refill.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Elements that only move, turn or scale are drawn where they now stand without the canvas refilling its list: the
/// picture and the pointer's hits must be those a whole refill gives, through groups, masks and nested canvases.
/// </summary>
public sealed class CanvasMoveTests : IDisposable
{
    /// <summary>
    /// The font is read from this fixed place, and File.ReadAllBytes throws if it is missing, so
    /// every test in the class depends on it being installed.
    /// </summary>
    const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    readonly UIWorld ui = new(800, 600);
    readonly RectTransform back, group, card, badge, window, row, tip;
    readonly Canvas popup;

    public CanvasMoveTests()
    {
        // The tree matters to the cases below: Badge and Label hang under Card, Card under Group,
        // Row under the masked Window, and Tip under the nested canvas. xUnit creates a new
        // instance for each case, so a move never starts from another case's result.
        back = ui.Add<Image>("Back", Vector2.Zero, new Vector2(300, 200)).RectTransform;
        group = ui.Rect("Group", new Vector2(-50, 20), new Vector2(100, 80));
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        card = ui.Add<Image>("Card", Vector2.Zero, new Vector2(40, 30), group).RectTransform;
        badge = ui.Add<RawImage>("Badge", new Vector2(15, 10), new Vector2(10, 10), card).RectTransform;
        var label = ui.Add<Text>("Label", new Vector2(0, -20), new Vector2(80, 20), card);
        label.Font = Font.FromBytes(File.ReadAllBytes(FontPath), "mono")!;
        label.FontSize = 14;
        label.Value = "Ada 12";
        window = ui.Rect("Window", new Vector2(80, -40), new Vector2(100, 60));
        window.SceneObject.AddComponent<RectMask>();
        // Row is 120 wide inside a 100 wide mask, so it is cut at the sides before it moves as
        // well as after.
        row = ui.Add<Image>("Row", Vector2.Zero, new Vector2(120, 20), window).RectTransform;
        var popupRect = ui.Rect("Popup", new Vector2(0, 100), new Vector2(100, 40));
        popup = popupRect.SceneObject.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 5;
        tip = ui.Add<Image>("Tip", Vector2.Zero, new Vector2(60, 20), popupRect).RectTransform;
        // This frame gives both canvases a finished picture, so the tests start from a drawn state
        // and not from a first build.
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    public static TheoryData<string> Moves() =>
    [
        "card by anchored position", "card by local position", "card scaled", "card turned", "group with its children",
        "row inside the mask", "the mask with its row", "tip of the nested canvas", "card out of sight", "back and card at once",
        "card moved, then its group turned", "group turned, then the card moved", "group switched off, then moved",
        "group switched off for a frame, then on and moved",
    ];

    /// <summary>
    /// Carries out the case with the given name from Moves(). A name without a match here changes
    /// nothing, and the test then fails on its check that the picture differs from the one before.
    /// </summary>
    void Move(string move)
    {
        switch (move)
        {
            case "card by anchored position": card.AnchoredPosition += new Vector2(13, -7); break;
            case "card by local position": card.LocalPosition += new Vector3(-21, 4, 0); break;
            case "card scaled": card.LocalScale = new Vector3(1.5f); break;
            case "card turned": card.LocalRotation = RotationMath.Euler(new Vector3(0, 0, 30)); break;
            case "group with its children": group.AnchoredPosition += new Vector2(40, 30); break;
            case "row inside the mask": row.AnchoredPosition = new Vector2(35, 5); break;
            case "the mask with its row": window.AnchoredPosition += new Vector2(-20, 25); break;
            case "tip of the nested canvas": tip.AnchoredPosition = new Vector2(-30, 8); break;
            case "card out of sight": card.AnchoredPosition = new Vector2(5000, 0); break;
            case "back and card at once":
                back.AnchoredPosition = new Vector2(10, 10);
                card.AnchoredPosition = new Vector2(-10, 12);
                break;
            case "card moved, then its group turned":
                card.AnchoredPosition += new Vector2(6, 3);
                group.LocalRotation = RotationMath.Euler(new Vector3(0, 0, -20));
                break;
            case "group turned, then the card moved":
                group.LocalScale = new Vector3(0.8f);
                card.AnchoredPosition += new Vector2(-4, 9);
                break;
            case "group switched off, then moved":
                group.SceneObject.SetActive(false);
                group.AnchoredPosition += new Vector2(12, 0);
                break;
            case "group switched off for a frame, then on and moved":
                group.SceneObject.SetActive(false);
                // The frame in between draws the canvas without the group, so the group has to
                // come back and move within one later frame.
                ui.Frame();
                group.SceneObject.SetActive(true);
                group.AnchoredPosition += new Vector2(0, -12);
                break;
        }
    }

    /// <summary>Everything both lists draw, and the graphics the pointer can meet, in order.</summary>
    string Picture()
    {
        var lines = new List<string>();
        // The nested canvas fills its own list, so both lists have to be read. Vertex positions
        // are written out in full, which makes the later comparison exact instead of within a
        // tolerance.
        foreach (var list in new[] { ui.Canvas.DrawList!, popup.DrawList! })
        {
            foreach (var cmd in list.Commands) lines.Add($"cmd {cmd.IndexStart}+{cmd.IndexCount} {cmd.Texture?.Name} clip {cmd.Clip}");
            foreach (var i in list.Indices) lines.Add($"i {i}");
            foreach (var v in list.Vertices) lines.Add($"v {v.Position} {v.Color} {v.UV}");
        }
        for (var i = 0; i < ui.Canvas.DrawnGraphicCount; i++) lines.Add($"g {ui.Canvas.GetDrawnGraphic(i).Name}");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Casts at the element's own position, used directly as a screen point, and returns the name
    /// of the front hit. That may be another element lying on top, or null when nothing is there.
    /// </summary>
    string? HitAt(RectTransform rt)
    {
        var hits = new List<RaycastResult>();
        var p = rt.Transform.Position;
        ui.Events.RaycastAll(new Vector2(p.X, p.Y), hits);
        return hits.Count == 0 ? null : hits[0].SceneObject.Name;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_draws_and_hits_as_a_whole_refill_would(string move)
    {
        var before = Picture();
        Move(move);
        ui.Frame();
        var moved = Picture();
        // Hits are taken before the canvas is marked dirty, so they test the moved state. The
        // three points cover the faded group, the mask and the nested canvas.
        var hits = (HitAt(badge), HitAt(row), HitAt(tip));

        ui.Canvas.MarkLayoutDirty();
        ui.Frame();
        // Guards against a case that passes because nothing moved: two unchanged pictures would
        // also be equal to each other.
        Assert.NotEqual(before, moved);
        Assert.Equal(Picture(), moved);
        Assert.Equal((HitAt(badge), HitAt(row), HitAt(tip)), hits);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void An_element_comes_back_into_sight_and_the_list_stays_right_over_many_moves()
    {
        for (var i = 0; i < 7; i++)
        {
            // Rounds 2 and 5 send the card far out of sight, and rounds 3 and 6 bring it back. The
            // group's scale grows from 1 to 1.6 meanwhile, so the card returns under a different
            // parent transform.
            card.AnchoredPosition = i % 3 == 2 ? new Vector2(-9000, 0) : new Vector2(i * 7, -i * 3);
            group.LocalScale = new Vector3(1 + i * 0.1f);
            ui.Frame();
            var moved = Picture();
            ui.Canvas.MarkLayoutDirty();
            ui.Frame();
            Assert.Equal(Picture(), moved);
        }
        // The last round leaves the card in view. Badge then stands at about (41, 7) from the
        // centre, clear of the row and the popup, so it must be the front hit.
        Assert.Equal("Badge", HitAt(badge));
    }

    [Fact]
    public void A_grouped_child_moved_by_hand_goes_back_to_its_place_and_moves_along_with_the_group()
    {
        var bar = ui.Rect("Bar", new Vector2(0, -150), new Vector2(200, 40));
        bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var first = ui.Add<Image>("First", Vector2.Zero, new Vector2(50, 40), bar).RectTransform;
        ui.Add<Image>("Second", Vector2.Zero, new Vector2(50, 40), bar);
        ui.Frame();
        // Both values are read after the layout has run, because the group overrides the zero
        // position given to Add.
        var arranged = first.AnchoredPosition;
        var at = first.Transform.Position;

        first.AnchoredPosition += new Vector2(30, 30);
        ui.Frame();
        // The horizontal group owns its children's positions, so the offset of (30, 30) is gone
        // after one frame.
        Assert.Equal(arranged, first.AnchoredPosition);

        bar.AnchoredPosition += new Vector2(25, 5);
        ui.Frame();
        // Moving the bar must leave the child's anchored position alone and shift its world
        // position by exactly (25, 5), as the canvas here has a scale of 1.
        Assert.Equal((arranged, at + new Vector3(25, 5, 0)), (first.AnchoredPosition, first.Transform.Position));
        Assert.Equal("First", HitAt(first));
        var moved = Picture();
        ui.Canvas.MarkLayoutDirty();
        ui.Frame();
        Assert.Equal(Picture(), moved);
    }
}

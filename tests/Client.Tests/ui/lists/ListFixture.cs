using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// A scroll list in a widget world: a view of the given size centred on the canvas with its content, a template item
/// beside it, and the list's notices recorded as text ("r5" rendered 5, "u3" unrendered 3, "over").
/// </summary>
public sealed class ListFixture
{
    public readonly WidgetWorld World;
    public readonly UIScrollList List;
    public readonly ScrollRect Scroll;
    public readonly RectTransform Content;
    public readonly SceneObject Template;
    public readonly List<string> Notices = new();

    /// <param name="fill">Whether the render notice fills the item at once; otherwise the items show themselves.</param>
    public ListFixture(WidgetWorld world, Vector2 view, Vector2 item, UIScrollList.Arrangement arrangement = UIScrollList.Arrangement.Vertical,
        bool fill = true, Transform? parent = null)
    {
        World = world;
        var list = world.Rect("List", view, parent);
        list.SceneObject.AddComponent<Image>();
        Content = world.Rect("Content", Vector2.Zero, list);
        Template = world.Rect("Item", item).SceneObject;
        Template.AddComponent<Image>();
        Template.SetActive(false);
        Scroll = list.SceneObject.AddComponent<ScrollRect>();
        Scroll.Content = Content;
        Scroll.Inertia = false;
        Scroll.Horizontal = arrangement == UIScrollList.Arrangement.Horizontal;
        Scroll.Vertical = arrangement == UIScrollList.Arrangement.Vertical;
        List = list.SceneObject.AddComponent<UIScrollList>();
        List.itemPrefab = Template;
        List.arrangement = arrangement;
        if (!fill) return;
        List.onItemRender = (index, t, done) => { Notices.Add("r" + index); done(index, t); };
        List.onItemUnRender = index => Notices.Add("u" + index);
    }

    /// <summary>The active items by name, with their top-left corner in the content.</summary>
    public List<(string name, Vector2 at)> Shown() => Content.Transform.Children
        .Where(c => c.SceneObject.ActiveSelf)
        .Select(c => (c.SceneObject.Name, new Vector2(c.LocalPosition.X, c.LocalPosition.Y)))
        .OrderBy(c => int.Parse(c.Name)).ToList();

    public SceneObject? Item(string name) => Content.Transform.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == name);

    public string TakeNotices()
    {
        var text = string.Join(" ", Notices);
        Notices.Clear();
        return text;
    }

    /// <summary>Moves the content along y as a user's scroll would; the list hears it when the scroll rect reports.</summary>
    public void ScrollTo(float offset)
    {
        Content.AnchoredPosition = List.arrangement == UIScrollList.Arrangement.Vertical ? new Vector2(0, offset) : new Vector2(offset, 0);
        World.Frames();
    }
}

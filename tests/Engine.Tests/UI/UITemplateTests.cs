/*
 * Checks that UI templates loaded from an asset bundle keep their layout, references and listeners
 * when they are instantiated. Each test writes JSON templates into a bundle through ContentWorld,
 * loads the bundle, takes the template by its short name and instantiates it under a parent
 * rectangle. The expected positions follow from anchors, pivots and size deltas worked out by
 * hand. One test also clicks the copied button, which needs a canvas with a ray caster, an event
 * system and a matching screen size.
 */
using System.Numerics;
using Engine.Tests.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UITemplateTests : IDisposable
{
    readonly ContentWorld content = new();

    /// <summary>
    /// Screen size is static and one test shrinks it to 400 x 300, so it is set back here for tests
    /// that run later in the process.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// A panel whose references take three forms: "#" is the template's root, "#Close" or
    /// "#List/Content" a path below that root, and "ui/Grey.mat" another asset of the bundle. The
    /// button's wired call names its target by object and component type, and passes the Close
    /// object as the argument.
    /// </summary>
    const string Bag = """
        { "components": [{ "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } }],
          "children": [
            { "name": "Close", "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-30, -30], "sizeDelta": [40, 40] } },
                { "type": "Image", "fields": { "color": [1, 0, 0, 1], "material": { "$ref": "ui/Grey.mat" } } },
                { "type": "Button", "fields": { "targetGraphic": { "$ref": "#Close" }, "onClick": { "persistentCalls": [
                    { "target": { "$ref": "#" }, "componentType": "PanelScript", "method": "OnClickEvent", "mode": "Object", "objectArgument": { "$ref": "#Close" } } ] } } } ] },
            { "name": "List", "components": [
                { "type": "RectTransform", "fields": { "sizeDelta": [200, 100] } },
                { "type": "ScrollRect", "fields": { "content": { "$ref": "#List/Content" }, "movementType": "Clamped" } } ],
              "children": [{ "name": "Content", "components": [{ "type": "RectTransform" }] }] }
          ] }
        """;

    [Fact]
    public void Rectangles_nested_under_an_offset_one_keep_their_anchored_place_in_a_copy()
    {
        var writer = new BundleWriter("ui.vantor3d");
        writer.AddAsset("ui/Page.prefab", AssetKinds.Template, ContentWorld.Utf8("""
            { "components": [{ "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } }],
              "children": [{ "name": "Area", "components": [{ "type": "RectTransform", "fields": {
                  "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-240, 0], "anchoredPosition": [120, 0] } }],
                "children": [{ "name": "Bar", "components": [{ "type": "RectTransform", "fields": {
                    "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 80] } }],
                  "children": [{ "name": "Button", "components": [{ "type": "RectTransform", "fields": {
                      "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [180, 0], "sizeDelta": [112, 48] } }] }] }] }] }
            """));
        var template = AssetBundle.LoadFromFile(content.Write(writer))!.LoadAsset<SceneObject>("Page")!;
        var parent = new SceneObject("Canvas");
        RectTransform.Ensure(parent).SizeDelta = new Vector2(1280, 720);

        // Three nested levels, where Area is offset from its parent, so a position computed
        // against the wrong parent rectangle would show up in the button's corner.
        var button = (RectTransform)SceneObject.Instantiate(template, parent.Transform).Find("Area/Bar/Button")!.Transform;

        Assert.Equal(new Vector2(180, 0), button.AnchoredPosition);
        // The parent spans x -640 to 640 and y -360 to 360. Area is 1040 wide around x = 120, so
        // its left edge is -400, and the button starts 180 further at -220. Bar covers y 280 to
        // 360 with its middle at 320, and half the button's height of 48 below that is 296.
        Assert.Equal(new Vector3(-220, 296, 0), button.GetWorldCorners()[0]);
    }

    [Fact]
    public void A_panel_template_keeps_its_layout_references_and_wired_listeners_in_every_copy()
    {
        var writer = new BundleWriter("ui.vantor3d");
        writer.AddAsset("ui/Grey.mat", AssetKinds.Material, ContentWorld.Utf8("""{ "shader": "UI/Grey", "keywords": ["GREY"] }"""));
        // The material is listed as a dependency of the template, which refers to it by the same
        // path.
        writer.AddAsset("ui/Bag.prefab", AssetKinds.Template, ContentWorld.Utf8(Bag), ["ui/Grey.mat"]);
        var template = AssetBundle.LoadFromFile(content.Write(writer))!.LoadAsset<SceneObject>("Bag")!;

        Screen.Width = 400;
        Screen.Height = 300;
        var root = new SceneObject("UICanvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var panel = SceneObject.Instantiate(template, canvas.Transform);
        // The template carries no PanelScript. The wired call finds it by type name on the panel,
        // so the script must be added before the click.
        var script = panel.AddComponent<PanelScript>();

        var close = panel.Find("Close")!;
        var button = close.GetComponent<Button>()!;
        // The reference has to lead to the Image of this copy, not to the one in the template.
        Assert.Same(close.GetComponent<Image>(), button.TargetGraphic);
        Assert.True(close.GetComponent<Image>()!.Material!.IsKeywordEnabled("GREY"));
        Assert.Same(panel.Find("List/Content")!.Transform, panel.Find("List")!.GetComponent<ScrollRect>()!.Content);
        // The top right corner of the 400 x 300 screen, moved by the anchored offset of -30 on
        // both axes.
        Assert.Equal(new Vector3(370, 270, 0), close.Transform.Position);

        var runtime = 0;
        button.OnClick.AddListener(() => runtime++);
        // A listener added to the copy must not reach the template, or later copies would share
        // it.
        Assert.Equal(0, template.Find("Close")!.GetComponent<Button>()!.OnClick.RuntimeListenerCount);
        button.OnClick.RemoveAllListeners();
        // RemoveAllListeners drops the listeners added at run time and leaves the one wired in the
        // template.
        Assert.Equal((1, 0), (button.OnClick.PersistentListenerCount, button.OnClick.RuntimeListenerCount));

        content.World.Host.Click(new Vector2(370, 270));
        // The click lands on the button's centre and runs the wired call with the Close object;
        // the removed run-time listener stays at 0.
        Assert.Equal(["Close"], script.Clicks);
        Assert.Equal(0, runtime);
    }

    [Fact]
    public void Copies_keep_children_anchored_to_an_edge_of_a_parent_whose_pivot_is_a_corner()
    {
        var writer = new BundleWriter("ui.vantor3d");
        writer.AddAsset("ui/Row.prefab", AssetKinds.Template, ContentWorld.Utf8("""
            { "components": [{ "type": "RectTransform", "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [456, 60] } }],
              "children": [{ "name": "Stripe", "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "sizeDelta": [24, 0] } } ] }] }
            """));
        var template = AssetBundle.LoadFromFile(content.Write(writer))!.LoadAsset<SceneObject>("Row")!;
        var canvas = new SceneObject("UICanvas").AddComponent<Canvas>();

        var copy = SceneObject.Instantiate(template, canvas.Transform);
        // Copying the copy as well shows whether an error in the position would build up from one
        // instantiation to the next.
        var again = SceneObject.Instantiate(copy, canvas.Transform);

        foreach (var row in new[] { template, copy, again })
        {
            var stripe = (RectTransform)row.Find("Stripe")!.Transform;
            // The row's pivot is its top left corner and the stripe's pivot sits at the middle of
            // the row's left edge, so with no anchored offset the stripe lies half of 60 below:
            // local Y is -30.
            Assert.Equal((Vector2.Zero, new Vector3(0, -30, 0)), (stripe.AnchoredPosition, stripe.LocalPosition));
        }
    }
}

/*
 * Runs script calls against a test panel and reads the outcome from the scene. The first test
 * samples the position of a control frame by frame; the other two look at the node, camera and
 * texture made for a model view. The constructor puts a camera tagged as the main one into the
 * scene before each test. Leaks are measured by two counts, script handles and textures taken from
 * the render pool, which must come back to their starting values once the panel is destroyed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ScriptFramework;

namespace Client.Tests;

/// <summary>The panel component's show without a blink and its model view, called as the scripts call them.</summary>
public sealed class PanelEffectCallsTests : IDisposable
{
    readonly BindingWorld w = new();

    public PanelEffectCallsTests() => new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_show_without_a_blink_puts_the_object_back_in_place_on_the_third_frame_and_calls_the_latest_function_once()
    {
        var panel = w.OpenPanel();
        var badge = w.Control("Badge", new(40, 20), new(30, 30));
        badge.SetActive(false);
        var handles = w.Lua.HandleCount;
        // Started again while it waits: the object still comes back to where it stood, not to where it waited.
        w.Run("panel:UnBlinkShow(Badge, function() record('first') end) panel:UnBlinkShow(Badge, function() record('badge') end)");
        Assert.True(badge.ActiveSelf);
        // Two functions went in but one handle is held: the second call replaced the first
        // function, which is released without running.
        Assert.Equal(handles + 1, w.Lua.HandleCount);

        var places = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            w.Host.Step();
            places.Add(((RectTransform)badge.Transform).AnchoredPosition.X);
        }
        // The control was made at x = 40. It is parked at 99999 after frames one and two, returns
        // on the third, and the fourth sample shows that it stays there.
        Assert.Equal([99999f, 99999f, 40f, 40f], places);
        Assert.Equal("badge()", w.Calls());
        Assert.Equal(handles, w.Lua.HandleCount);

        // One still waiting when the panel goes is let go with it.
        w.Run("panel:UnBlinkShow(Badge, function() record('never') end)");
        EngineObject.DestroyImmediate(panel.SceneObject);
        // Four frames are enough for the function to have run, since a waiting show finishes on
        // the third, so the empty call list is proof that it was dropped.
        w.Host.Step(4);
        Assert.Equal("", w.Calls());
        Assert.Equal(handles, w.Lua.HandleCount);
    }

    [Fact]
    public void A_model_view_gets_a_texture_of_its_image_rounded_up_follows_the_panel_s_object_and_goes_with_the_panel()
    {
        var panel = w.OpenPanel();
        var view = w.Control("View", Vector2.Zero, new(300.4f, 200));
        view.AddComponent<RawImage>();
        var pool = RenderWorld.Current.Pool;
        w.Run("panel:AddUIModelTexture(View, 0, -2000, -5, 0, 0, 0, false, false, 0)");

        // The node with the camera hangs under a common parent and is found by the key TestPanel,
        // the same key the next test passes when it removes the view.
        var node = SceneObject.FindByName(LuaBehaviour.ModelTextureNodeName)!.Find("TestPanel")!;
        var camera = node.GetComponent<Camera>()!;
        var texture = view.GetComponent<RawImage>()!.Texture!;
        // The width of 300.4 is rounded up to 301, while the whole height of 200 stays as it is.
        Assert.Equal((301, 200), (texture.Width, texture.Height));
        Assert.Same(texture, camera.TargetTexture);
        Assert.Equal(new Vector3(0, -2000, -5), node.Transform.LocalPosition);
        Assert.Equal(1, pool.TakenCount);

        panel.SceneObject.SetActive(false);
        Assert.False(camera.Enabled || node.ActiveSelf);
        // Hiding the panel does more than stop the camera: the texture goes back to the pool, so
        // the count drops from 1 to 0.
        Assert.Equal(0, pool.TakenCount);
        panel.SceneObject.SetActive(true);
        Assert.True(camera.Enabled && node.ActiveSelf);

        EngineObject.DestroyImmediate(panel.SceneObject);
        // The variable still holds a reference, so this relies on the engine's own == operator,
        // which treats a destroyed object as null. Assert.Null would not do here.
        Assert.True(node == null);
        Assert.Equal(0, pool.TakenCount);
    }

    [Fact]
    public void A_view_added_again_after_a_removal_without_force_draws_again_through_its_camera_and_follows_the_panel()
    {
        var panel = w.OpenPanel();
        var image = w.Control("View", Vector2.Zero, new(300, 200)).AddComponent<RawImage>();
        const string add = "panel:AddUIModelTexture(View, 0, -2000, -5, 0, 0, 0, false, false, 0)";
        w.Run(add);
        var node = SceneObject.FindByName(LuaBehaviour.ModelTextureNodeName)!.Find("TestPanel")!;
        var camera = node.GetComponent<Camera>()!;
        // Runs one frame, then looks for a camera request that draws into the very texture the
        // image shows. The null check matters because a missing target would otherwise equal a
        // missing image texture and count as drawing.
        bool Draws()
        {
            w.Host.Step();
            return RenderWorld.Current.Recorder!.Requests.Any(r =>
                r.Kind == RenderRequestKind.Camera && r.Camera == camera && r.Target != null && r.Target == image.Texture);
        }
        Assert.True(Draws());

        // Passing false takes the view away but leaves its camera in place, so the second add
        // picks up the same camera, as the Same check below confirms.
        node.Parent!.GetComponent<UIAutoRenderTextureAgent>()!.RemoveUIModleTexture("TestPanel", false);
        Assert.False(Draws());
        w.Run(add);
        Assert.Same(camera, SceneObject.FindByName(LuaBehaviour.ModelTextureNodeName)!.Find("TestPanel")!.GetComponent<Camera>());
        Assert.True(Draws());

        panel.SceneObject.SetActive(false);
        Assert.False(Draws());
        panel.SceneObject.SetActive(true);
        Assert.True(Draws());
    }
}

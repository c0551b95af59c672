/*
 * Checks the reuse of shared resources: shadows and materials in SharedResPool, and render
 * textures in RTTManager. Shadow tests either launch the whole client, which fills the pool from
 * its template, or add a bare pool component and call Init and OnResourceInit by hand, which
 * leaves it without a template. Tests on a launched client compare error counts before and after,
 * while the others compare the exact log. The texture manager comes from Get and is not created
 * here, so its textures are cleared after each test.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Resources;

public sealed class SharedResPoolTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose()
    {
        // Textures are given up while the world that supplies them still exists, so this has to
        // come before disposing the world.
        RTTManager.Get().ClearAll();
        world.Dispose();
    }

    /// <summary>
    /// Core.Instance.ShareResPool is read after the launch frames have run, because the pool and
    /// its parked shadows come into being during the launch.
    /// </summary>
    SharedResPool Launched()
    {
        world.BuildStartScene();
        world.Host.Step(ClientWorld.LaunchFrames);
        return Core.Instance.ShareResPool!;
    }

    [Fact]
    public void Forty_nine_shadows_come_from_the_pool_the_fiftieth_from_the_spare_and_all_go_back()
    {
        var pool = Launched();
        var parked = Core.Instance.CoreObject!.Find("ShadowPool")!;
        // 49 shadows to hand out plus the spare that serves as the pattern for further copies.
        Assert.Equal(50, parked.Transform.ChildCount);

        // The launch may have logged errors of its own, so the later check compares against this
        // count rather than against zero.
        var errors = world.Errors().Count;
        var model = new SceneObject("model");
        var shown = Enumerable.Range(0, 50).Select(_ => pool.ShowShadow(model, new Vector3(2, 9, 0.5f))!).ToList();

        // The spare stays parked; the 50th shadow is a copy of it.
        Assert.Equal(1, parked.Transform.ChildCount);
        Assert.DoesNotContain(parked.Transform.GetChild(0).SceneObject, shown);
        Assert.All(shown, s => Assert.True(s.ActiveSelf && s.Parent == model));
        // The x and z sizes are multiplied by 12, giving 2 * 12 = 24 and 0.5 * 12 = 6. The height
        // comes out as 12 and does not follow the 9 passed in.
        Assert.Equal(new Vector3(24, 12, 6), shown[49].Transform.LocalScale);
        foreach (var s in shown) pool.ReleaseShadow(s);
        // The spare and the fifty given back, of which the stack holds fifty.
        Assert.Equal(51, parked.Transform.ChildCount);
        Assert.All(shown, s => Assert.False(s.ActiveSelf));
        Assert.Equal(errors, world.Errors().Count);
    }

    [Fact]
    public void A_target_with_its_own_shadow_gets_that_one_and_an_unknown_model_gets_none()
    {
        var pool = Launched();
        var errors = world.Errors().Count;
        var model = new SceneObject("model");
        // A child named Shadow is taken in place of a pooled one. It starts inactive and rotated
        // so that the test can see ShowShadow switch it on and reset its rotation.
        var own = new SceneObject("Shadow");
        own.Transform.SetParent(model.Transform);
        own.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        own.SetActive(false);

        Assert.Same(own, pool.ShowShadow(model, Vector3.One));
        Assert.True(own.ActiveSelf);
        Assert.Equal(Quaternion.Identity, own.Transform.LocalRotation);
        // The overload taking a number returns null for an unknown one and logs nothing, as the
        // unchanged error count shows.
        Assert.Null(pool.ShowShadow(new SceneObject("other"), 12345));
        Assert.Equal(errors, world.Errors().Count);
    }

    [Fact]
    public void Without_the_shadow_template_showing_fails_with_a_log_and_releasing_is_harmless()
    {
        var pool = new SceneObject("core").AddComponent<SharedResPool>();
        pool.Init();
        // The template cannot be loaded here. This logs the first expected error and leaves the
        // pool unable to make shadows.
        pool.OnResourceInit();
        var model = new SceneObject("model");
        var own = new SceneObject("Shadow");
        own.Transform.SetParent(model.Transform);

        Assert.Null(pool.ShowShadow(new SceneObject("bare"), Vector3.One));
        // A target with its own shadow needs no template. Releasing that shadow switches it off
        // but leaves it under its model instead of moving it to the pool.
        pool.ReleaseShadow(pool.ShowShadow(model, Vector3.One));
        pool.ReleaseShadow(null);

        Assert.False(own.ActiveSelf);
        Assert.Same(model, own.Parent);
        Assert.Equal(["[SharedResPool.OnShadowResLoaded]Load Shadow.prefab Error! Frame=0", "[ShareResPool.ShowShadow]GetShadow Failed!target=bare",
            "[SharedResPool.ReleaseShadow] param is null!"], world.Errors());
    }

    [Fact]
    public void A_taken_material_key_logs_once_and_takes_the_new_material()
    {
        var pool = new SceneObject("core").AddComponent<SharedResPool>();
        pool.Init();
        var first = new Material("Unlit");
        var second = new Material("Unlit");

        pool.AddMaterial("TerritoryMat1", first);
        // The newer material wins although the key exists; the clash is merely logged.
        pool.AddMaterial("TerritoryMat1", second);

        Assert.Same(second, pool.GetMaterial("TerritoryMat1"));
        Assert.Equal(["[SharedResPool.AddMaterial]Key Exist! key = TerritoryMat1"], world.Errors());
        // Clearing destroys the materials held at that moment. The replaced first one is no longer
        // held and therefore survives.
        pool.ClearAllMaterial();
        world.Frame();
        Assert.Null(pool.GetMaterial("TerritoryMat1"));
        Assert.True(second == null);
        Assert.True(first);
    }

    /// <summary>
    /// The first row repeats the released description. The others swap width and height, change the
    /// depth or change the format, and one such difference is enough to prevent reuse.
    /// </summary>
    [Theory]
    [InlineData(256, 128, 24, RenderTextureFormat.ARGB32, true)]
    [InlineData(128, 256, 24, RenderTextureFormat.ARGB32, false)]
    [InlineData(256, 128, 16, RenderTextureFormat.ARGB32, false)]
    [InlineData(256, 128, 24, RenderTextureFormat.ARGBHalf, false)]
    public void A_released_render_texture_serves_only_the_same_description_again(int width, int height, int depth, RenderTextureFormat format, bool reused)
    {
        var rtt = RTTManager.Get();
        var rt = rtt.RequestRenderTexture(256, 128, 24, RenderTextureFormat.ARGB32)!;
        rtt.ReleaseTexture(rt, false);
        // A second release of the same texture must not store it twice, or the last request of
        // this test would hand out a texture already in use.
        rtt.ReleaseTexture(rt, false);

        var again = rtt.RequestRenderTexture(width, height, depth, format)!;

        Assert.Equal(reused, ReferenceEquals(rt, again));
        // A texture handed out again starts from a cleared picture whatever its next camera clears.
        Assert.Equal(reused, again.ContentsDiscarded);
        Assert.Equal((width, height, depth, format), (again.Width, again.Height, again.DepthBits, again.Format));
        // If the texture was reused above, it is taken and this request must get a different one.
        // If not, it is still waiting and must be returned now.
        Assert.Equal(reused, !ReferenceEquals(rtt.RequestRenderTexture(256, 128, 24, RenderTextureFormat.ARGB32), rt));
    }

    [Fact]
    public void Textures_come_from_the_engine_pool_a_forced_release_gives_one_back_and_a_refused_description_gives_none()
    {
        var rtt = RTTManager.Get();
        var pool = RenderWorld.Current.Pool;
        var rt = rtt.RequestRenderTexture(64, 64, 0, RenderTextureFormat.Default)!;
        Assert.Equal(1, pool.TakenCount);
        // True passes the texture on to the engine pool instead of keeping it in the manager, so
        // the counts turn from one taken to one free.
        rtt.ReleaseTexture(rt, true);
        Assert.Equal((0, 1), (pool.TakenCount, pool.FreeCount));
        // Forgotten: clearing does not give it back a second time.
        rtt.ClearAll();
        Assert.Empty(world.Errors());

        // A width of zero is refused by the engine pool; the manager logs that and returns null.
        Assert.Null(rtt.RequestRenderTexture(0, 64, 0, RenderTextureFormat.Default));
        Assert.Equal("RTTManager.RequestRenderTexture GetTemporary return null!", world.Errors()[^1]);
    }
}

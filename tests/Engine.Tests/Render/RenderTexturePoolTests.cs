/*
 * Checks how temporary render textures are reused, expire and are refused. Take requests a texture
 * with fixed defaults, so a test can vary one property at a time, and ReleaseTemporary hands it
 * back to the pool of the current RenderWorld. The pool's counters then show whether a texture was
 * reused, created, kept free or destroyed.
 */
namespace Engine.Tests.Render;

public class RenderTexturePoolTests
{
    static RenderTexture Take(int width = 64, int height = 32, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default,
        FilterMode filter = FilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Clamp) =>
        RenderTexture.GetTemporary(width, height, depth, format, filter, wrap)!;

    /// <summary>
    /// The requests are wrapped in delegates because they must run inside the test, after its
    /// TestWorld exists and the first texture has been released. Apart from the first, each row
    /// changes one property.
    /// </summary>
    public static TheoryData<Func<RenderTexture>, bool> Requests => new()
    {
        { () => Take(), true },
        { () => Take(width: 65), false },
        { () => Take(height: 33), false },
        { () => Take(depth: 24), false },
        { () => Take(format: RenderTextureFormat.R8), false },
        { () => Take(filter: FilterMode.Point), false },
        { () => Take(wrap: TextureWrapMode.Repeat), false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_given_back_texture_serves_only_a_request_of_its_size_depth_format_filter_and_wrap(Func<RenderTexture> request, bool reused)
    {
        using var world = new TestWorld();
        var pool = RenderWorld.Current.Pool;
        var first = Take();
        RenderTexture.ReleaseTemporary(first);

        var second = request();

        Assert.Equal(reused, ReferenceEquals(first, second));
        // One texture is out in either case: the released one taken again, or a second one created
        // while the first stays free.
        Assert.Equal((1, reused ? 1 : 2), (pool.TakenCount, pool.CreatedCount));
    }

    [Fact]
    public void A_free_texture_left_unused_for_thirty_frames_is_destroyed_while_one_in_use_stays()
    {
        using var world = new TestWorld();
        var pool = RenderWorld.Current.Pool;
        var idle = Take();
        var busy = Take(width: 8);
        RenderTexture.ReleaseTemporary(idle);

        // Stops one frame short of the limit to show that the idle texture still survives; the
        // next step destroys it.
        world.Host.Step(RenderTexturePool.IdleFrames - 1);
        Assert.Equal((1, false), (pool.FreeCount, idle.IsDestroyed));
        world.Host.Step();

        Assert.True(idle.IsDestroyed);
        Assert.False(busy.IsDestroyed);
        Assert.Equal((1, 0), (pool.TakenCount, pool.FreeCount));
    }

    [Fact]
    public void Wrong_sizes_and_textures_the_pool_did_not_hand_out_are_refused_with_an_error()
    {
        using var world = new TestWorld();

        Assert.Null(RenderTexture.GetTemporary(0, 10));
        Assert.Null(RenderTexture.GetTemporary(10, 20000));
        RenderTexture.ReleaseTemporary(new RenderTexture(4, 4));
        var taken = Take();
        RenderTexture.ReleaseTemporary(taken);
        // The second release of the same texture is an error, as is releasing one made with new.
        // Null logs nothing, which leaves two release errors, and the texture is listed as free
        // just once.
        RenderTexture.ReleaseTemporary(taken);
        RenderTexture.ReleaseTemporary(null);

        var errors = world.Logs.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();
        Assert.Equal(2, errors.Count(e => e.StartsWith("[RenderTexture.GetTemporary] size")));
        Assert.Equal(2, errors.Count(e => e.StartsWith("[RenderTexture.ReleaseTemporary]")));
        Assert.Equal(1, RenderWorld.Current.Pool.FreeCount);
    }
}

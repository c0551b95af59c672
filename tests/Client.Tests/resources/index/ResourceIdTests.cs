/*
 * Walks one world through a single chain of loads and releases, checking how resource ids relate
 * to loaders. The steps depend on each other: the later counts, and the last id of 3, hold only
 * because of the calls made before them.
 */
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class ResourceIdTests
{
    [Fact]
    public void Ids_count_from_one_two_spellings_share_one_loader_and_each_release_gives_one_reference_back()
    {
        using var world = new FacadeWorld(new Dictionary<string, string>(ShippedContent.Minimal) { ["tables/Hero.txt"] = "rows" });
        Assert.True(world.Start());
        var res = world.Res;

        Assert.False(res.CheckResLoaded("Hero.txt", out var none, out var unknownId));
        Assert.Equal((null, 0), (none, unknownId));
        var first = res.CommonLoad("Hero.txt", eResLoadRequetType._Text, null, eResLoadMode.Sync);
        var second = res.CommonLoad("hero.TXT", eResLoadRequetType._Text, null, eResLoadMode.Sync);
        // The ids belong to the spellings, not to the loader: "Hero.txt" gets 1 and "hero.TXT"
        // gets 2, while both hold the same loader.
        Assert.Equal((1, 2), (first, second));
        Assert.True(res.CheckResLoaded("Hero.txt", out var loader, out _));
        Assert.True(res.CheckResLoaded("hero.TXT", out var same, out _));
        Assert.Same(loader, same);
        Assert.Equal(2, loader!.RefCount);

        res.ReleaseRes(0);
        res.ReleaseRes(-1);
        res.ReleaseRes(first);
        // Three calls took only one reference, from 2 to 1, so 0 and -1 were ignored.
        Assert.Equal(1, loader.RefCount);
        Assert.Equal(1f, res.QueryResLoadingProgress(second));
        res.ReleaseRes(second);
        Assert.Equal(0, loader.RefCount);
        Assert.Equal(0f, res.QueryResLoadingProgress(second));
        Assert.False(res.IsResLoaded("hero.TXT"));

        Assert.Equal(1, res.AllocResGUID("Hero.txt"));
        Assert.Equal(-1, res.CommonLoad("Nowhere.txt", eResLoadRequetType._Text, null, eResLoadMode.Sync));
        Assert.False(res.CheckResLoaded("Nowhere.txt", out _, out var failedId));
        // The failed load returned -1, yet its name still took the next id.
        Assert.Equal(3, failedId);
    }
}

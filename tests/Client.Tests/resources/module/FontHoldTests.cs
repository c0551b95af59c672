using Engine;

namespace Client.Tests.Resources;

public sealed class FontHoldTests
{
    [Fact]
    public void A_font_loaded_for_the_texts_stays_while_held_and_goes_once_its_reference_is_given_back()
    {
        // A TrueType header is all the engine's font reader needs.
        using var world = new FacadeWorld(new Dictionary<string, string>(ShippedContent.Minimal) { ["fonts/Main.ttf"] = "\0\u0001\0\0twelve bytes" });
        Assert.True(world.Start());
        Font? font = null;
        var id = world.Res.SyncLoadFont("Main.ttf", f => font = f);
        Assert.NotNull(font);

        // A loader nobody holds goes 5 to 10 s after its release, and its bundle as long again after that.
        world.Frames(120, dt: 0.25);
        Assert.True(font);
        Assert.True(world.Res.IsResLoaded("Main.ttf"));

        world.Res.ReleaseRes(id);
        world.Frames(120, dt: 0.25);
        Assert.False(font);
        Assert.Equal(-1, world.Res.SyncLoadFont("Missing.ttf", null));
    }
}

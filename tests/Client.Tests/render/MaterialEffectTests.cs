/*
 * Checks two effects that recolour a building for a while: TweenMaterial's blink, which swaps in
 * copies of the materials and puts the saved ones back, and the selection flash, which raises a
 * colour scale and lets it fall. Each test builds a small building, starts an effect, advances the
 * world in steps of 0.02 seconds and reads the materials on the parts. The original materials must
 * come through unchanged, and the tests compare them by identity as well as by value.
 */
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class MaterialEffectTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Shared by every building in these tests, so an effect that wrote to it instead of to a copy
    /// would spoil later tests.
    /// </summary>
    static readonly Material Stone = new(Shader.UnlitColorName) { Name = "Stone" };

    /// <summary>A building of two walls sharing the stone material, a hidden-later roof of its own and a sign graphic.</summary>
    static SceneObject Building(Material? roofMaterial = null)
    {
        var building = new SceneObject("Building");
        // Assigns through SharedMaterial, so both walls hold the very same Stone object, which the
        // sharing checks rely on.
        SceneObject Part(string name, Material material)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(building.Transform, false);
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            return o;
        }
        Part("WallA", Stone);
        Part("WallB", Stone);
        Part("Roof", roofMaterial ?? new Material(Shader.UnlitColorName) { Name = "Tiles" });
        var sign = new SceneObject("Sign");
        sign.Transform.SetParent(building.Transform, false);
        sign.AddComponent<Image>();
        return building;
    }

    static Material MaterialOf(SceneObject building, string part) => building.Find(part)!.GetComponent<Renderer>()!.SharedMaterial!;

    /// <summary>
    /// Rounds the frame count because a float division can land just under a whole number; 0.74
    /// seconds gives 37 frames.
    /// </summary>
    void Frames(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) world.Frame(0.02);
    }

    [Fact]
    public void Renderers_sharing_a_material_share_one_named_copy_and_stopping_puts_every_saved_material_back_also_on_hidden_parts()
    {
        var building = Building();
        var tiles = MaterialOf(building, "Roof");
        var blink = building.AddComponent<TweenMaterial>();
        blink.SetBlinkMaterialColor(1, 0, 1, 1, 0, 0, 0, 1);
        blink.StartTween(1f, 0, null);
        Frames(0.1f);

        var wall = MaterialOf(building, "WallA");
        Assert.Same(wall, MaterialOf(building, "WallB"));
        Assert.Equal("Change_From_Stone", wall.Name);
        // The sign has no material of its own, so its copy is named after the default one; after
        // stopping, its material must be null again, not that default.
        Assert.Equal("Change_From_Default UI Material", building.Find("Sign")!.GetComponent<Image>()!.Material!.Name);
        Assert.Equal(Color.White, Stone.Color);
        // Hidden before the stop, so restoring has to work from what was saved, not from a search
        // of the visible parts.
        building.Find("Roof")!.SetActive(false);
        blink.StopTween();

        Assert.Same(Stone, MaterialOf(building, "WallA"));
        Assert.Same(tiles, MaterialOf(building, "Roof"));
        Assert.Null(building.Find("Sign")!.GetComponent<Image>()!.Material);
    }

    /// <summary>
    /// With sweeps of 1 second, 1.3 is 0.3 into the way back, so red is 1 - 0.3 = 0.7. With 0.5
    /// second sweeps, 0.9 is 0.4 into the way back and gives 0.6. With 2 second sweeps, 1.5 is
    /// clamped to full red.
    /// </summary>
    public static TheoryData<float, (float at, float red)[]> Sweeps => new()
    {
        // Black to red: the amount is the seconds into the sweep, clamped, not a fraction of it.
        { 1f, [(0.3f, 0.3f), (0.9f, 0.9f), (1.3f, 0.7f), (1.9f, 0.1f)] },
        { 0.5f, [(0.4f, 0.4f), (0.9f, 0.6f)] },
        { 2f, [(0.5f, 0.5f), (1.5f, 1f), (2.5f, 0.5f)] },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_blink_sweeps_start_to_end_then_back_by_seconds_into_the_sweep(float onceTime, (float at, float red)[] samples)
    {
        var building = Building();
        var blink = building.AddComponent<TweenMaterial>();
        blink.SetBlinkMaterialColor(0, 0, 0, 1, 1, 0, 0, 1);
        blink.StartTween(onceTime, 0, null);
        var now = 0f;
        foreach (var (at, red) in samples)
        {
            // Sample times count from the start of the blink, so only the gap since the previous
            // sample is run.
            Frames(at - now);
            now = at;
            Assert.InRange(MaterialOf(building, "WallA").Color.R, red - 0.03f, red + 0.03f);
        }
    }

    [Fact]
    public void A_counted_blink_calls_its_listener_then_restores_and_a_restart_in_the_first_sweep_gives_one_sweep_more()
    {
        var building = Building();
        var blink = building.AddComponent<TweenMaterial>();
        blink.SetBlinkMaterialColorSingle("", "G", 0f, 1f);
        blink.SetBlinkMaterialFloat("_Glow", 2f, 4f);
        var ends = new List<string>();
        // Records the wall's material name at the moment of the call, which tells whether the
        // copies were still on.
        blink.StartTween(1f, 2, new FinishCallback(() => ends.Add(MaterialOf(building, "WallA").Name)));
        Frames(0.5f);
        var copy = MaterialOf(building, "WallA");
        // Halfway through the first sweep green is near 0.5 and the glow near 3, midway between 2
        // and 4; red and blue keep Stone's white.
        Assert.InRange(copy.Color.G, 0.47f, 0.53f);
        Assert.Equal((1f, 1f), (copy.Color.R, copy.Color.B));
        Assert.InRange(copy.GetFloat("_Glow"), 2.94f, 3.06f);
        // Brings the total to 2.1 seconds, just past the two sweeps of 1 second.
        Frames(1.6f);

        // The listener ran while the copies were still on.
        Assert.Equal(["Change_From_Stone"], ends);
        Assert.Same(Stone, MaterialOf(building, "WallA"));
        Assert.False(blink.mTweenStart);

        blink.StartTween(1f, 1, new FinishCallback(() => ends.Add("again")));
        Frames(0.5f);
        // Restarts while the first sweep is running, which also replaces the listener: "again" is
        // never called.
        blink.StartTween(1f, 1, new FinishCallback(() => ends.Add("restarted")));
        Frames(1.8f);
        // One counted sweep should take 1 second, yet the blink still runs at 1.8 and ends only
        // once 2 seconds have passed.
        Assert.True(blink.mTweenStart, "the first sweep index was seen already, so it counts one sweep late");
        Frames(0.4f);
        Assert.Equal(["Change_From_Stone", "restarted"], ends);
    }

    [Fact]
    public void A_selection_flash_lifts_the_colour_scale_to_twice_its_rest_falls_back_at_one_per_second_and_ends_itself()
    {
        var glowing = new Material("CorvanGame/Unlit/Texture") { Name = "Lit" };
        glowing.SetFloat("_ColorScale", 1.5f);
        var building = Building(glowing);
        Util.ShowSelectEffect(building);
        var flash = building.GetComponent<GameObjectSelectEffect>()!;
        // Reads the roof's own material instance, the one the flash changes, while the shared
        // original keeps its 1.5.
        var roof = building.Find("Roof")!.GetComponent<Renderer>()!.Material;

        world.Frame(0.02);
        // The scale jumps to 2 x 1.5 = 3 and has already fallen for one frame, to about 2.98.
        Assert.InRange(roof.GetFloat("_ColorScale"), 2.9f, 2.99f);
        Frames(0.74f);
        // After 0.76 seconds in all it stands near 3 - 0.76 = 2.24. It needs 1.5 seconds to reach
        // its rest, so the next second carries it past the end.
        Assert.InRange(roof.GetFloat("_ColorScale"), 2.2f, 2.3f);
        Frames(1f);

        Assert.Equal((false, 1.5f), (flash.Enabled, roof.GetFloat("_ColorScale")));
        Assert.Equal(1.5f, glowing.GetFloat("_ColorScale"));
        // Only the roof's material is tracked; the walls and the sign add nothing to the list.
        Assert.Single(flash.materialList!);
    }
}

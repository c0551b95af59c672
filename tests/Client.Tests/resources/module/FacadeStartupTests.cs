/*
 * Drives the resource facade's start step through a FacadeWorld and checks what it reports:
 * progress values, log lines, errors and the saved first-run preference. The world is built over
 * chosen content, the step runs frame by frame until its callback sets Ready, and the outcome is
 * read back from the message log. The shader bundle must be changed or deleted before the step
 * starts, since the step reads it. The first test runs two worlds over one folder, because the
 * second depends on what the first left behind.
 */
using System.Text;
using Engine;

namespace Client.Tests.Resources;

public sealed class FacadeStartupTests
{
    const int ShaderCount = 40;

    static Dictionary<string, string> ShaderContent()
    {
        // Copied so that the shared minimal content stays untouched. D2 pads the index, giving s00
        // to s39.
        var content = new Dictionary<string, string>(ShippedContent.Minimal);
        for (var i = 0; i < ShaderCount; i++) content[$"shaders/s{i:D2}.shader"] = ShippedContent.Shader($"Test/S{i:D2}");
        return content;
    }

    static bool IsShaderLoaded(string message) => message.Contains("] load s") && message.Contains(".shader end, Time=");

    [Fact]
    public void A_first_run_loads_every_listed_shader_in_slices_then_a_later_run_loads_them_on_demand()
    {
        using var first = new FacadeWorld(ShaderContent());
        var frame = 0;
        var loadedInFrame = new List<int>();
        // Each shader takes 4 ms of real time: a slice of 15 ms holds four.
        EngineLog.MessageLogged += OnShader;
        void OnShader(string m, string _, LogType __)
        {
            if (!IsShaderLoaded(m)) return;
            // Moving the clock inside the log handler charges the time to the shader just loaded.
            // After three shaders 12 ms have passed, still under 15, so a fourth starts and ends
            // the slice at 16 ms.
            first.Clock.Advance(0.004);
            loadedInFrame.Add(frame);
        }
        first.Res.StartInit(() => first.Ready = true);
        int? fullAt = null;
        // The handler captures this same variable, so each load is recorded under the frame that
        // ran it; a load inside StartInit would count as frame 0.
        for (frame = 1; frame < 60 && !first.Ready; frame++)
        {
            first.Frame();
            if (fullAt == null && first.Progress.LastOrDefault() == 1f) fullAt = frame;
        }
        EngineLog.MessageLogged -= OnShader;

        Assert.True(first.Ready);
        // The increment runs once more before the loop sees Ready, so frame - 1 is the last frame
        // run. If progress 1 came in frame 11, the callback must come in frame 12 and the loop
        // leaves with 13.
        Assert.Equal(fullAt + 1, frame - 1);
        Assert.Equal(ShaderCount, loadedInFrame.Count);
        // Forty shaders at four a frame divide evenly, so no frame may hold a shorter remainder.
        Assert.All(loadedInFrame.GroupBy(f => f), g => Assert.Equal(4, g.Count()));
        // One report a shader up to 0.9, 0.9 once more at the end of the pass, then 1.
        float[] expected = [0.2f, .. Enumerable.Range(1, ShaderCount).Select(i => 0.2f + 0.7f * i / ShaderCount), 0.2f + 0.7f, 1f];
        // Compared without tolerance, so the expected values use the same float arithmetic as the
        // reports. That makes 43 values; shader 20, for example, reports 0.55.
        Assert.Equal(expected, first.Progress.ToArray());
        Assert.Equal(1f, first.Screen.SmoothProgress);
        Assert.Equal(1, Preferences.GetInt("isFirstInitShader2019"));
        Assert.Contains(first.Messages(), m => m.Contains($"InitShaderMap End, ShaderCount={ShaderCount}"));
        Assert.Empty(first.Errors());
        first.World.Shutdown();

        // Takes over the folder after the first world has shut down, so the finished first run is
        // what this start finds.
        using var later = new FacadeWorld(folder: first.World.Folder);
        Assert.True(later.Start());
        Assert.Equal([0.2f, 0.2f + 0.7f, 1f], later.Progress);
        Assert.DoesNotContain(later.Messages(), IsShaderLoaded);
        var shader = later.Res.LoadShader("Test/S07");
        Assert.Equal("Test/S07", shader!.Name);
        Assert.Same(shader, later.Res.LoadShader("Test/S07"));
        Assert.Empty(later.Errors());
    }

    [Fact]
    public void Malformed_list_lines_are_reported_and_skipped_and_the_others_still_load()
    {
        using var world = new FacadeWorld();
        var writer = new BundleWriter(ResModuleInterface.ShaderBundleName);
        // One line has three fields, one has no bar, one is empty and one is well formed. The
        // exact error list below shows that the empty line is passed over silently.
        writer.AddAsset("shaders/shaderlist.txt", AssetKinds.Text, Encoding.UTF8.GetBytes("A|a.shader|x\nnobar\n\nB|b.shader\n"));
        writer.AddAsset("shaders/b.shader", AssetKinds.Shader, Encoding.UTF8.GetBytes(ShippedContent.Shader("Test/B")));
        writer.WriteTo(Path.Combine(AppFolders.PackageFolder, "assetbundles", ResModuleInterface.ShaderBundleName));

        Assert.True(world.Start());
        Assert.Equal(
            ["[InitShaderMap] shader list content ivalid! line=A|a.shader|x", "[InitShaderMap] shader list content ivalid! line=nobar"],
            world.Errors());
        Assert.Contains(world.Messages(), m => m.Contains("InitShaderMap End, ShaderCount=1"));
    }

    [Fact]
    public void Without_the_shader_bundle_the_step_completes_and_shaders_come_from_the_engine()
    {
        using var world = new FacadeWorld();
        File.Delete(Path.Combine(AppFolders.PackageFolder, "assetbundles", ResModuleInterface.ShaderBundleName));

        Assert.True(world.Start());
        Assert.Contains($"InitShaderMap Failed! shader bundle path={ResModuleInterface.ShaderBundleName}", world.Errors());
        // Without the bundle the step jumps from 0.2 to 1, with no 0.9, as there is no shader pass
        // to end.
        Assert.Equal([0.2f, 1f], world.Progress);
        Assert.Equal(0, Preferences.GetInt("isFirstInitShader2019"));
        Assert.NotNull(world.Res.LoadShader(Shader.UnlitColorName));
        Assert.Null(world.Res.LoadShader("Test/Nowhere"));
        Assert.Contains("LoadShader Failed: Test/Nowhere", world.Errors());
        world.Res.WarmupShader("Start");
        Assert.Contains("WramupShader Failed: not find shader asset bundle! shaderVariants=Start.shadervariants", world.Errors());
    }

    [Fact]
    public void Warm_up_takes_a_variant_collection_by_name_or_every_shader()
    {
        using var world = new FacadeWorld(new Dictionary<string, string>(ShippedContent.Minimal) { ["shaders/w.shader"] = ShippedContent.Shader("Test/W") });
        Assert.True(world.Start());

        // A name without an extension gets .shadervariants added, while the next call's full name
        // is used as it is.
        world.Res.WarmupShader("Start");
        world.Res.WarmupShader("Missing.shadervariants");
        Assert.Contains("WramupShader :Start.shadervariants", world.Messages());
        Assert.Contains("WramupShader Failed! shaderVariants not found! shaderVariants=Missing.shadervariants", world.Errors());
        // The named collection must leave this shader cold, otherwise the check after "all" would
        // prove nothing.
        Assert.False(Shader.Find("Test/W")!.IsWarmedUp);
        world.Res.WarmupShader("all");
        Assert.True(Shader.Find("Test/W")!.IsWarmedUp);
        Assert.True(Shader.Find(Shader.SpriteName)!.IsWarmedUp);
    }
}

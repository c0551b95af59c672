/*
 * Checks that a renderer's own material is separate from the shared one, and that materials find
 * their shader by name. Reading Material on a renderer gives it a copy of its own, while
 * SharedMaterial reads whatever it currently uses. A shader name may be used before it is
 * registered: until then the fallback stands in, with a warning.
 */
namespace Engine.Tests.Render;

public class MaterialTests
{
    [Fact]
    public void A_renderer_s_own_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        using var world = new TestWorld();
        var shared = new Material(Shader.UnlitColorName) { Color = Color.Red };
        // Set before the copy is made, so the test can see that values and keywords are carried
        // over.
        shared.SetFloat("_Speed", 2);
        shared.EnableKeyword("GLOW");
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = b.SharedMaterial = shared;

        // This read makes the copy and puts it into a, so a.SharedMaterial returns the copy from
        // now on while b keeps the shared material.
        var own = a.Material;
        own.Color = Color.Blue;
        own.SetFloat("_Speed", 5);

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal((Color.Red, 2f), (shared.Color, shared.GetFloat("_Speed")));
        Assert.Equal((Color.Blue, 5f), (own.Color, own.GetFloat("_Speed")));
        Assert.True(own.IsKeywordEnabled("GLOW"));
        Assert.Equal(shared.ShaderName, own.ShaderName);
    }

    [Fact]
    public void An_unknown_shader_draws_with_the_fallback_with_one_warning_per_name_until_it_is_registered()
    {
        using var world = new TestWorld();
        var first = new Material("Tests/Later");
        var second = new Material("Tests/Later");
        var other = new Material("Tests/Other");

        Assert.Same(Shader.Fallback, first.Shader);
        Assert.Same(Shader.Fallback, second.Shader);
        Assert.Same(Shader.Fallback, other.Shader);
        Assert.False(first.HasOwnShader);
        var warnings = world.Logs.Where(l => l.type == LogType.Warning && l.message.StartsWith("[Material.Shader]")).Select(l => l.message).ToArray();
        // Three materials use two unknown names, so there are two warnings and not three.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, m => m.Contains("'Tests/Later'"));

        var shader = Shader.Register("Tests/Later", null, "#version 330\nvoid main() {}", RenderQueues.Transparent);

        // The material made before the registration finds the new shader, so the fallback is not
        // fixed in it. It also takes its render queue from that shader, having set none itself.
        Assert.Same(shader, first.Shader);
        Assert.Equal(RenderQueues.Transparent, first.RenderQueue);
    }

    /// <summary>
    /// An empty name, a source of only blanks, and a name that already belongs to a built-in
    /// shader.
    /// </summary>
    [Theory]
    [InlineData("", "void main() {}")]
    [InlineData("Tests/NoSource", " ")]
    [InlineData(Shader.UnlitColorName, "void main() {}")]
    public void Registering_without_a_name_or_source_or_over_a_built_in_fails(string name, string source)
    {
        using var world = new TestWorld();

        Assert.Null(Shader.Register(name, null, source));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith("[Shader.Register]"));
        // The refused registration must leave the built-in shader in place.
        Assert.True(Shader.Find(Shader.UnlitColorName)!.IsBuiltin);
    }
}

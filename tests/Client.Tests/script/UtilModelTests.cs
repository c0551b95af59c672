/*
 * Checks the Util functions that measure, re-texture, highlight and time models. Each test opens a
 * ClientWorld, builds small scene objects by hand, calls a single helper or a few and reads the
 * result from the objects, the global settings or world.Errors(). Expected values follow from the
 * sizes and times given in the test, so changing a setup number means working out the result
 * again.
 */
using System.Numerics;
using Engine;

namespace Client.Tests;

public sealed class UtilColliderTests
{
    [Fact]
    public void Model_height_and_box_centre_follow_the_objects_place_rotation_and_x_scale()
    {
        using var world = new ClientWorld();
        var go = new SceneObject("Tower");
        go.Transform.Position = new Vector3(1, 0, 0);
        // The centre (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by 90 degrees about y to (2, 0,
        // 0), and moved by the position to (3, 0, 0). The size is only scaled, not turned.
        go.Transform.Rotation = RotationMath.Euler(0, 90, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, 1);
        box.Size = new Vector3(1, 2, 3);

        Assert.Equal(4f, Util.GetModelHeight(go), 4);
        Util.GetGameObjectCenterAndSize(go, out var centre, out var size);
        // Forward turned a quarter to the right is +x.
        Assert.Equal(3f, centre.X, 4);
        Assert.Equal(0f, centre.Z, 4);
        Assert.Equal(new Vector3(2, 4, 6), size);

        // Rolled about z, the box's x side now stands upright, so the height is 1 * 2 = 2 instead
        // of 2 * 2 = 4.
        go.Transform.Rotation = RotationMath.Euler(0, 0, 90);
        Assert.Equal(2f, Util.GetModelHeight(go), 4);
    }

    [Fact]
    public void Without_a_collider_the_measures_are_zero_with_one_error_line_each()
    {
        using var world = new ClientWorld();
        var go = new SceneObject("Flag");

        Assert.Equal(0f, Util.GetModelHeight(go));
        Util.GetGameObjectCenterAndSize(go, out var centre, out var size);
        // A null object is let through silently: the list below has just two lines, both from the
        // Flag calls.
        Util.GetGameObjectCenterAndSize(null, out _, out _);

        Assert.Equal((Vector3.Zero, Vector3.Zero), (centre, size));
        Assert.Equal(["[GetModelHeight]Error! object not has collider! go.name=Flag", "[GetGameObjectCenter]Failed to get BoxCollider From Flag"], world.Errors());
    }
}

public sealed class UtilMaterialTests
{
    /// <summary>
    /// Makes shader names unique across tests. Shaders are registered by name and hold MaximumLOD
    /// themselves, so a shared one would carry a value from one test into another. The increment is
    /// interlocked because test classes can run in parallel.
    /// </summary>
    static int shaderCount;

    /// <summary>A root and a child drawing with their own shaders, and an inactive child.</summary>
    static (SceneObject root, Material rootMat, Material childMat, MeshRenderer hidden) Model(Texture rootTexture, Texture childTexture)
    {
        // Gives each material its own shader and texture, so a change to the root's can be told
        // from a change to the child's.
        Material Mat(Texture texture)
        {
            var shader = Shader.Register("Test/Lod" + Interlocked.Increment(ref shaderCount), null, "void main() {}")!;
            return new Material(shader) { MainTexture = texture };
        }
        var root = new SceneObject("Model");
        var rootMat = Mat(rootTexture);
        root.AddComponent<MeshRenderer>().SharedMaterial = rootMat;
        var child = new SceneObject("Part");
        child.Transform.SetParent(root.Transform, false);
        var childMat = Mat(childTexture);
        child.AddComponent<MeshRenderer>().SharedMaterial = childMat;
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        var hiddenRenderer = hidden.AddComponent<MeshRenderer>();
        // Shares the child's material, so a test can see whether the inactive renderer was given
        // another one.
        hiddenRenderer.SharedMaterial = childMat;
        hidden.SetActive(false);
        return (root, rootMat, childMat, hiddenRenderer);
    }

    [Fact]
    public void Shader_lod_reaches_the_children_only_when_asked_and_leaves_the_fallback_alone()
    {
        using var world = new ClientWorld();
        var (root, rootMat, childMat, _) = Model(new Texture2D(4, 4), new Texture2D(4, 4));
        var unknown = new SceneObject("Unknown");
        unknown.Transform.SetParent(root.Transform, false);
        // An unknown shader name makes the material use Shader.Fallback, which other materials can
        // share; a limit set there would reach beyond this model.
        unknown.AddComponent<MeshRenderer>().SharedMaterial = new Material("No/Such/Shader");

        Util.SetGameObjectShaderLOD(root, 200, false);
        // -1 is the value of a shader whose limit was not set, so the child was left out.
        Assert.Equal((200, -1), (rootMat.Shader.MaximumLOD, childMat.Shader.MaximumLOD));
        Util.SetGameObjectShaderLOD(root, 300, true);
        Assert.Equal((300, 300, -1), (rootMat.Shader.MaximumLOD, childMat.Shader.MaximumLOD, Shader.Fallback.MaximumLOD));
    }

    [Fact]
    public void The_highest_mip_level_is_minus_the_chain_length_for_a_2d_texture_and_minus_one_otherwise()
    {
        using var world = new ClientWorld();
        var mipmapped = new Texture2D(8, 8) { FilterMode = FilterMode.Trilinear };
        var target = new RenderTexture(8, 8);
        var (root, _, _, _) = Model(mipmapped, target);

        Util.SetGameObjectUseHighestMipMap(root);
        // An 8 x 8 texture has the levels 8, 4, 2 and 1, four in all, hence -4. The render texture
        // gets the fixed -1.
        Assert.Equal((-4f, -1f), (mipmapped.MipMapBias, target.MipMapBias));
        Util.SetGameObjectMipMapBias(root, 0.5f);
        Assert.Equal((0.5f, 0.5f), (mipmapped.MipMapBias, target.MipMapBias));
    }

    [Fact]
    public void A_model_material_goes_to_every_active_renderer_under_the_object()
    {
        using var world = new ClientWorld();
        var (root, _, childMat, hidden) = Model(new Texture2D(1, 1), new Texture2D(1, 1));
        var gold = new Material(Shader.UnlitColorName);

        Util.SetModelMaterial(root, gold);

        // This search skips inactive objects, so the hidden renderer needs its own check below.
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(gold, r.SharedMaterial));
        Assert.Same(childMat, hidden.SharedMaterial);
    }

    [Fact]
    public void The_selection_effect_is_added_once_and_an_object_without_a_colour_scale_gets_no_flash()
    {
        using var world = new ClientWorld();
        var go = new SceneObject("Castle");
        var renderer = go.AddComponent<MeshRenderer>();
        // Starts from blue, so that a flash that altered the colour would be noticed.
        renderer.Material.Color = new Color(0, 0, 1);

        Util.ShowSelectEffect(go);
        // The second call must find the effect already there instead of adding another.
        Util.ShowSelectEffect(go);
        // The effect needs a frame to find that the object has nothing to flash and to switch
        // itself off.
        world.Frame();

        var effect = Assert.Single(go.GetComponents<GameObjectSelectEffect>());
        Assert.False(effect.Enabled);
        Assert.Equal(new Color(0, 0, 1), renderer.Material.Color);
    }

    /// <summary>
    /// The quality limit lies between 20 and 30. In the last row the quality is high enough, but
    /// enable is false and wins.
    /// </summary>
    [Theory]
    [InlineData(true, 30, ShadowQuality.HardOnly, ShadowResolution.High)]
    [InlineData(true, 20, ShadowQuality.Disable, ShadowResolution.Low)]
    [InlineData(false, 40, ShadowQuality.Disable, ShadowResolution.Low)]
    public void Shadows_are_hard_and_sharp_above_low_quality_and_off_otherwise(bool enable, int quality,
        ShadowQuality shadows, ShadowResolution resolution)
    {
        using var world = new ClientWorld();
        Preferences.SetInt("CustomQualityLevel", quality);
        // Starts from All, which no row expects, so an unchanged setting fails the test.
        QualitySettings.Shadows = ShadowQuality.All;
        QualitySettings.ShadowResolution = ShadowResolution.Low;

        Util.EnableShadow(enable);

        Assert.Equal((shadows, resolution), (QualitySettings.Shadows, QualitySettings.ShadowResolution));
    }
}

public sealed class ParticleLengthTests
{
    /// <summary>One emitter: delay, lifetime, duration, rate, looping, emitting, active; delay and lifetime range up to the multiplier times their value.</summary>
    public readonly record struct Emitter(float Delay, float Lifetime, float Duration, float Rate, bool Loop = false, bool Emitting = true,
        bool Active = true, float Multiplier = 1f);

    /// <summary>
    /// An emitter with a rate counts its delay plus the longer of lifetime and duration. The first
    /// such row gives 0.5 + 2 = 2.5, and with multiplier 2 it gives 1 + 4 = 5. With rate 0 only
    /// delay and lifetime count, so the duration of 5 is ignored. The longest emitter decides, no
    /// emitters give 0, and -1 stands for endless.
    /// </summary>
    public static TheoryData<Emitter[], float> Cases => new()
    {
        { [], 0f },
        { [new(0.5f, 2, 1, 10)], 2.5f },
        // Bursts only: the duration does not count.
        { [new(0.5f, 2, 5, 0)], 2.5f },
        { [new(0, 1, 3, 10), new(1, 1, 1, 10)], 3f },
        // A random delay and lifetime count with their longest.
        { [new(0.5f, 2, 1, 10, Multiplier: 2)], 5f },
        // A looping emitter anywhere makes the effect endless, unless it emits nothing.
        { [new(0, 9, 9, 10), new(0, 1, 1, 10, Loop: true)], -1f },
        { [new(0, 1, 1, 10, Loop: true, Emitting: false), new(0, 2, 1, 10)], 2f },
        { [new(0, 1, 1, 10, Loop: true, Active: false), new(0, 2, 1, 10)], 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Play_time_is_the_longest_emitter_and_endless_when_one_loops(Emitter[] emitters, float expected)
    {
        using var world = new ClientWorld();
        var root = new SceneObject("Effect");
        foreach (var e in emitters)
        {
            var o = new SceneObject("Emitter");
            o.Transform.SetParent(root.Transform, false);
            var ps = o.AddComponent<ParticleSystem>();
            // With the default multiplier of 1 both ends of the range are equal, so delay and
            // lifetime are fixed values.
            ps.main.startDelay = new ParticleRange(e.Delay, e.Delay * e.Multiplier);
            ps.main.startLifetime = new ParticleRange(e.Lifetime, e.Lifetime * e.Multiplier);
            (ps.main.duration, ps.emission.rateOverTime, ps.main.loop, ps.emission.enabled) = (e.Duration, e.Rate, e.Loop, e.Emitting);
            o.SetActive(e.Active);
        }

        Assert.Equal(expected, Util.ParticleSystemLength(root.Transform), 4);
    }
}

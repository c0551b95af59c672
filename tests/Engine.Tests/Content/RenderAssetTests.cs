/*
 * Checks that images, shaders, materials, fonts, sounds and sprites load from bundles with the
 * right values and the right sharing. The fixtures are made in memory by ImageFixture, Wav and
 * JSON text, written out through the content world and loaded as real bundle files. Images gives
 * the common bundle that materials and templates in other bundles refer to, so it is opened before
 * them. Identity checks matter as much as values here, since an asset reached by two routes must
 * be one object.
 */
using System.Numerics;

namespace Engine.Tests.Content;

public sealed class RenderAssetTests : IDisposable
{
    readonly ContentWorld content = new();

    public void Dispose() => content.Dispose();

    static readonly Color32 Gold = new(220, 160, 40);

    AssetBundle Images()
    {
        var writer = new BundleWriter("common.vantor3d");
        writer.AddAsset("common/badge.png", AssetKinds.Image, ImageFixture.Png(4, 2, Gold));
        // The bundle accepts any bytes as an image, so the damage comes to light only when this
        // asset is loaded.
        writer.AddAsset("common/broken.png", AssetKinds.Image, ContentWorld.Utf8("not a png"));
        return AssetBundle.LoadFromFile(content.Write(writer))!;
    }

    [Fact]
    public void An_image_loads_as_texture_and_as_sprite_over_the_same_pixels()
    {
        var bundle = Images();
        var sprite = bundle.LoadAsset<Sprite>("badge.png")!;
        var texture = bundle.LoadAsset<Texture2D>("badge.png")!;
        // Sprite and texture are two views of one asset: asking for the sprite first must not lead
        // to a second texture later.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((4, 2, Gold), (texture.Width, texture.Height, texture.GetPixel(3, 1)));
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.Rect);
        Assert.Equal("badge", sprite.Name);
        // An image does not become a material, so the request gives null.
        Assert.Null(bundle.LoadAsset<Material>("badge.png"));

        Assert.Null(bundle.LoadAsset<Texture2D>("broken.png"));
        Assert.Contains(content.Errors, e => e.StartsWith("[Texture2D.LoadImage] 'broken' is not a readable image"));
    }

    /// <summary>
    /// Rows hold functions, so each image is encoded only when its test runs; the upper-case
    /// extension checks that the kind is found in any case.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> OtherImages => new()
    {
        { "common/photo.jpg", () => ImageFixture.Jpeg(8, 8, Gold) },
        { "common/photo.JPEG", () => ImageFixture.Jpeg(8, 8, Gold) },
        { "common/banner.tga", () => ImageFixture.Tga(8, 8, Gold) },
    };

    [Theory]
    [MemberData(nameof(OtherImages))]
    public void Jpeg_and_tga_files_are_images_like_png(string path, Func<byte[]> file)
    {
        var writer = new BundleWriter("common.vantor3d");
        writer.AddAsset(path, AssetKinds.OfFile(path), file());
        var bundle = AssetBundle.LoadFromFile(content.Write(writer))!;

        var texture = bundle.LoadAsset<Texture2D>(path)!;
        Assert.Same(texture, bundle.LoadAsset<Sprite>(path)!.Texture);
        var c = texture.GetPixel(7, 7);
        Assert.Equal((8, 8), (texture.Width, texture.Height));
        // JPEG is lossy, so the three channels together may be off by 6; the exact comparison used
        // for PNG would be too strict.
        Assert.True(Math.Abs(c.R - Gold.R) + Math.Abs(c.G - Gold.G) + Math.Abs(c.B - Gold.B) <= 6, $"{c}");
    }

    [Fact]
    public void Materials_shaders_and_fonts_load_with_their_references()
    {
        var common = Images();
        var fx = new BundleWriter("fx.vantor3d");
        fx.AddAsset("fx/grey.shader", AssetKinds.Shader, ContentWorld.Utf8("""
            { "name": "Test/Grey", "fragment": "void main() {}", "renderQueue": 3000 }
            """));
        // The material names its shader by the name inside the shader's JSON, but its textures by
        // asset path; the path into the other bundle is also listed as a dependency.
        fx.AddAsset("fx/Glow.mat", AssetKinds.Material, ContentWorld.Utf8("""
            { "shader": "Test/Grey", "color": [1, 0, 0], "mainTexture": { "$ref": "common/badge.png" }, "mainTextureScale": [2, 2],
              "floats": { "_Cutoff": 0.5 }, "vectors": { "_Params": [1, 2, 3, 4] }, "colors": { "_Tint": [0, 1, 0, 1] },
              "textures": { "_Mask": { "$ref": "common/badge.png" } }, "keywords": ["GREY"] }
            """), ["common/badge.png"]);
        fx.AddAsset("fx/title.ttf", AssetKinds.Font, [0, 1, 0, 0, .. new byte[60]]);
        // 4000 samples at 8000 a second last 0.5 s, the length expected below.
        fx.AddAsset("fx/click.wav", AssetKinds.Sound, Wav(rate: 8000, samples: 4000));
        var bundle = AssetBundle.LoadFromFile(content.Write(fx))!;

        var shader = bundle.LoadAsset<Shader>("grey.shader")!;
        // Loading a shader also makes it known to Shader.Find under its JSON name, which is not
        // its file name.
        Assert.Same(shader, Shader.Find("Test/Grey"));
        var m = bundle.LoadAsset<Material>("Glow")!;
        // The material sets no render queue of its own, so 3000 comes from the shader.
        Assert.Equal(("Glow", shader, 3000), (m.Name, m.Shader, m.RenderQueue));
        Assert.Equal((Color.Red, new Vector2(2, 2)), (m.Color, m.MainTextureScale));
        Assert.Same(common.LoadAsset<Texture2D>("badge.png"), m.MainTexture);
        // The main texture and the mask refer to one path and must give one texture.
        Assert.Same(m.MainTexture, m.GetTexture("_Mask"));
        Assert.Equal((0.5f, new Vector4(1, 2, 3, 4), Color.Green), (m.GetFloat("_Cutoff"), m.GetVector("_Params"), m.GetColor("_Tint")));
        Assert.True(m.IsKeywordEnabled("GREY"));
        Assert.Equal("title", bundle.LoadAsset<Font>("title.ttf")!.Name);
        var clip = bundle.LoadAsset<AudioClip>("click")!;
        Assert.Equal(("click", 0.5f), (clip.Name, clip.Length));
    }

    [Fact]
    public void A_shader_loads_its_passes_with_their_blend_and_depth_settings_and_its_property_defaults()
    {
        var fx = new BundleWriter("fx.vantor3d");
        fx.AddAsset("fx/glow.shader", AssetKinds.Shader, ContentWorld.Utf8("""
            { "name": "Test/Glow", "properties": { "_Strength": 0.5, "_Tint": [1, 0, 0, 1] },
              "passes": [
                { "fragment": ["#version 330", "void main() {}"] },
                { "vertex": "void main() {}", "fragment": "void main() {}", "blend": "Additive", "zWrite": false, "zTest": "Always" } ] }
            """));
        fx.AddAsset("fx/broken.shader", AssetKinds.Shader, ContentWorld.Utf8("""{ "name": "Test/Broken", "passes": [{ "vertex": "void main() {}" }] }"""));
        var bundle = AssetBundle.LoadFromFile(content.Write(fx))!;

        var shader = bundle.LoadAsset<Shader>("glow.shader")!;

        Assert.Equal(2, shader.PassCount);
        // Source given as a list is joined with a line break after every entry, the last included;
        // a pass without a vertex source keeps null there.
        Assert.Equal(new ShaderPass(null, "#version 330\nvoid main() {}\n"), shader.Passes[0]);
        Assert.Equal(new ShaderPass("void main() {}", "void main() {}", BlendMode.Additive, false, DepthTest.Always), shader.Passes[1]);
        // The first pass does not set zWrite, so the queue decides: it writes depth among opaque
        // geometry but not among transparent objects.
        Assert.Equal((true, false), (shader.Passes[0].WritesDepth(RenderQueues.Geometry), shader.Passes[0].WritesDepth(RenderQueues.Transparent)));
        // A single number fills x and leaves the other three at 0.
        Assert.Equal(new Vector4(0.5f, 0, 0, 0), shader.DefaultOf("_Strength"));
        Assert.Equal(new Vector4(1, 0, 0, 1), shader.DefaultOf("_Tint"));
        // One pass without a fragment source is enough to refuse the whole shader.
        Assert.Null(bundle.LoadAsset<Shader>("broken.shader"));
        Assert.Contains(content.Errors, e => e.Contains("Test/Broken") && e.Contains("fragment source in each pass"));
    }

    /// <summary>A mono 16-bit PCM file of silence.</summary>
    static byte[] Wav(int rate, int samples)
    {
        // A 44-byte header, then two bytes a sample, left at zero for silence: 4000 samples make
        // 8044 bytes.
        var data = new byte[44 + samples * 2];
        void Text(int at, string s) => System.Text.Encoding.ASCII.GetBytes(s).CopyTo(data, at);
        void U32(int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at), v);
        void U16(int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(at), (ushort)v);
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Text(0, "RIFF"); U32(4, data.Length - 8); Text(8, "WAVE");
        // The format block is 16 bytes: PCM, one channel, the rate, bytes per second (rate * 2), 2
        // bytes per frame and 16 bits per sample.
        Text(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, rate); U32(28, rate * 2); U16(32, 2); U16(34, 16);
        Text(36, "data"); U32(40, samples * 2);
        return data;
    }

    [Fact]
    public void A_template_sprite_stays_shared_by_its_copies_and_dies_with_its_bundle_when_asked()
    {
        var common = Images();
        var ui = new BundleWriter("ui.vantor3d");
        ui.AddAsset("ui/Badge.prefab", AssetKinds.Template, ContentWorld.Utf8("""
            { "components": [{ "type": "SpriteRenderer", "fields": { "sprite": { "$ref": "common/badge.png" }, "color": [1, 1, 1, 0.5] } }] }
            """), ["common/badge.png"]);
        var template = AssetBundle.LoadFromFile(content.Write(ui))!.LoadAsset<SceneObject>("Badge")!;
        var copy = SceneObject.Instantiate(template);
        var sprite = copy.GetComponent<SpriteRenderer>()!.Sprite!;
        // Instantiating copies the renderer but not the sprite, so the template and its copy
        // depend on the same bundle.
        Assert.Same(template.GetComponent<SpriteRenderer>()!.Sprite, sprite);
        Assert.Equal(0.5f, copy.GetComponent<SpriteRenderer>()!.Color.A);

        common.Unload(true);
        // The local variable still holds a reference; it equals null because the sprite was
        // destroyed with its bundle.
        Assert.True(sprite == null);
        // Assert.Null looks at the reference itself, so the renderer must return a real null for a
        // destroyed sprite and not the dead object.
        Assert.Null(copy.GetComponent<SpriteRenderer>()!.Sprite);
    }
}

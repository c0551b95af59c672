/*
 * Checks loading a template from plain files in a folder, where references are paths relative to
 * that folder's root. The test lays out a small tree with one image, one template and one text
 * file outside the root, then loads the template through FolderAssets. A reference that cannot be
 * followed leaves its field null and logs an error, and the rest of the template still loads.
 */
using Engine.UI;

namespace Engine.Tests.Content;

public sealed class FolderAssetTests : IDisposable
{
    readonly ContentWorld content = new();

    public void Dispose() => content.Dispose();

    static readonly Color32 Teal = new(20, 140, 150);

    [Fact]
    public void A_template_in_plain_files_loads_with_the_files_it_refers_to_and_nothing_outside_its_folder()
    {
        var root = Path.Combine(content.World.Folder, "files");
        Directory.CreateDirectory(Path.Combine(root, "screen"));
        File.WriteAllBytes(Path.Combine(root, "screen", "bg.png"), ImageFixture.Png(2, 2, Teal));
        // This file does exist, so the null reference below comes from the check on the path and
        // not from a missing file.
        File.WriteAllText(Path.Combine(content.World.Folder, "secret.txt"), "outside");
        File.WriteAllText(Path.Combine(root, "screen", "Screen.prefab"), """
            { "name": "Screen", "components": [{ "type": "Image", "fields": { "sprite": { "$ref": "screen/bg.png" } } },
                                                { "type": "Holder", "fields": { "text": { "$ref": "../secret.txt" } } }],
              "children": [{ "name": "Back", "components": [{ "type": "Image", "fields": { "sprite": { "$ref": "screen/bg.png" } } },
                                                              { "type": "Holder", "fields": { "text": { "$ref": "screen/missing.txt" } } }] }] }
            """);

        var assets = new FolderAssets(root);
        var screen = assets.Load<SceneObject>("screen/Screen.prefab")!;
        var sprite = screen.GetComponent<Image>()!.Sprite!;
        Assert.Equal(Teal, ((Texture2D)sprite.Texture).GetPixel(1, 1));
        // Both nodes name the same image and share one sprite, so the file is not turned into a
        // second one.
        Assert.Same(sprite, screen.Find("Back")!.GetComponent<Image>()!.Sprite);
        Assert.Null(screen.GetComponent<Holder>()!.text);
        Assert.Null(screen.Find("Back")!.GetComponent<Holder>()!.text);
        Assert.Contains("[FolderAssets.Load] ../secret.txt: not a path inside " + root, content.Errors);
        Assert.Contains(content.Errors, e => e.StartsWith("[FolderAssets.Load] screen/missing.txt: "));
        Assert.Null(assets.Load<SceneObject>("screen/none.prefab"));
    }
}

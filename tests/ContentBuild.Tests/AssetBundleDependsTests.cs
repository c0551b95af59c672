/*
 * Checks how AssetBundleDepends reads the manifest bundle from the shipped folder and answers
 * dependency queries from it. Manifests come either from a real ContentBuilder run or from
 * ShipManifest, which writes one by hand. InitManifest has to succeed before GetAllDepends or
 * CheckDeadLockDepends can give a useful answer, and failures are read back from the world's log.
 */
using System.Text.Json;
using Engine;
using ZORizadizav;

namespace ContentBuild.Tests;

public sealed class AssetBundleDependsTests : IDisposable
{
    readonly ShellWorld world = new();

    public void Dispose() => world.Dispose();

    string ManifestPath => Path.Combine(world.ShippedBundles, ContentBuilder.ManifestBundleName);

    /// <summary>
    /// Writes the manifest straight through BundleWriter. A cycle can only be shipped this way,
    /// because ContentBuilder fails on one and writes nothing.
    /// </summary>
    void ShipManifest(params (string name, string[] direct)[] bundles)
    {
        var doc = new ManifestDocument();
        foreach (var (name, direct) in bundles) doc.Bundles.Add(new ManifestBundleRecord { Name = name, Direct = direct.ToList() });
        var writer = new BundleWriter(ContentBuilder.ManifestBundleName);
        writer.AddAsset(ManifestDocument.AssetName, AssetKinds.Manifest, JsonSerializer.SerializeToUtf8Bytes(doc));
        Directory.CreateDirectory(world.ShippedBundles);
        writer.WriteTo(ManifestPath);
    }

    [Fact]
    public void A_built_manifest_answers_every_dependency_deepest_first()
    {
        var source = Path.Combine(world.Folder, "content");
        ShellWorld.Source(source, "base/a.txt", "a");
        ShellWorld.Source(source, "mid/M.prefab", """{ "x": { "$ref": "base/a.txt" } }""");
        ShellWorld.Source(source, "top/T.prefab", """{ "x": { "$ref": "mid/M.prefab" } }""");
        Assert.True(new ContentBuilder(source, world.ShippedBundles).Build());

        Assert.True(AssetBundleDepends.InitManifest());
        // top refers to mid and mid to base, so base comes first: loading in list order has each
        // bundle's own dependencies ready before it.
        Assert.Equal(["base.vantor3d", "mid.vantor3d"], AssetBundleDepends.GetAllDepends("top.vantor3d")!);
        Assert.Empty(AssetBundleDepends.GetAllDepends("base.vantor3d")!);
        Assert.True(AssetBundleDepends.CheckDeadLockDepends());
        Assert.Contains(world.Logs, l => l.message == "[Info] InitManifest From " + ManifestPath + " Success!");
        // The manifest's own bundle is unloaded again once it has been read.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Without_a_manifest_the_read_fails_and_dependency_queries_answer_null()
    {
        Assert.False(AssetBundleDepends.InitManifest());
        Assert.Contains(world.Errors, e => e == "[Error] [InitManifest]Load Error!path=" + ManifestPath);
        Assert.Null(AssetBundleDepends.GetAllDepends("ui.vantor3d"));
        Assert.Contains(world.Errors, e => e == "[Error] GetAllDepends  m_assetBundleManifest is null!");

        // Now the bundle file exists but holds no manifest asset, which fails at a later step and
        // logs "LoadAsset Error" instead of "Load Error".
        var writer = new BundleWriter(ContentBuilder.ManifestBundleName);
        writer.AddAsset("other.txt", AssetKinds.Text, [1]);
        Directory.CreateDirectory(world.ShippedBundles);
        writer.WriteTo(ManifestPath);
        Assert.False(AssetBundleDepends.InitManifest());
        Assert.Contains(world.Errors, e => e == "[Error] [InitManifest]LoadAsset Error!path=" + ManifestPath);
    }

    [Fact]
    public void A_cycle_is_reported_from_where_it_was_found()
    {
        ShipManifest(("A", ["B"]), ("B", ["C"]), ("C", ["A"]));
        Assert.True(AssetBundleDepends.InitManifest());
        Assert.False(AssetBundleDepends.CheckDeadLockDepends());
        // The walk goes A, B, C and meets A again; the message reads backwards from that repeat to
        // the start.
        Assert.Contains(world.Errors, e => e == "Find DeadLock Depends:A<-C<-B<-A");
    }
}

using System.Text;

namespace Engine.Tests.Content;

/// <summary>A test world that writes bundle fixtures into its folder and closes every bundle when it ends.</summary>
public sealed class ContentWorld : IDisposable
{
    public readonly TestWorld World = new();

    public ContentWorld() => ComponentTypes.RegisterAssembly(typeof(ContentWorld).Assembly);

    public IEnumerable<string> Errors => World.Logs.Where(l => l.type == LogType.Error).Select(l => l.message);

    public string Write(BundleWriter writer) => Write(writer.Document.Name, writer.ToBytes());

    public string Write(string fileName, byte[] bytes)
    {
        var path = Path.Combine(World.Folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle of text assets, each holding its own path.</summary>
    public static BundleWriter Texts(string name, params string[] paths)
    {
        var writer = new BundleWriter(name);
        foreach (var p in paths) writer.AddAsset(p, AssetKinds.OfFile(p), Utf8(p));
        return writer;
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        World.Dispose();
    }
}

using System.IO.Compression;
using ContentBuild;
using Client.Tests.Resources;
using DevServer;

namespace Client.Tests.Online;

/// <summary>
/// An application package on disk for a game run in a child process (application 1.0.8, content 1.0.1, updates off),
/// and what update archives leave in a bundle folder.
/// </summary>
public static class UpdatePackage
{
    /// <summary>Writes the package built from the content sources into the folder.</summary>
    public static void Build(string package, string content)
    {
        Write(Path.Combine(package, "data", "StaticConfig.json"), """{ "EnableUpdate": false, "Development": true, "AppVersion": "1.0.8", "ResVersion": "1.0.1" }""");
        Write(Path.Combine(package, "data", "Localization.txt"), ClientWorld.DefaultLocalization);
        Write(Path.Combine(package, "data", "StaticLanguageText.txt"), ClientWorld.SampleStaticLanguageText);
        ClientWorld.ShipUpdateScreen(package);
        var builder = new ContentBuilder(content, Path.Combine(package, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));
    }

    /// <summary>The least content a launch needs, written as sources into the folder.</summary>
    public static void WriteContent(string content)
    {
        foreach (var (path, text) in ShippedContent.WithLanguage) Write(Path.Combine(content, path), text);
    }

    /// <summary>"name=md5 ..." of the files the archives leave, each over the ones before, in name order.</summary>
    public static string Installed(params UpdateArchive[] archives)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var archive in archives)
        {
            using var zip = new ZipArchive(new MemoryStream(archive.Bytes));
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                files[entry.Name] = ContentServer.Md5(bytes.ToArray());
            }
        }
        return string.Join(" ", files.Select(f => $"{f.Key}={f.Value}"));
    }

    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

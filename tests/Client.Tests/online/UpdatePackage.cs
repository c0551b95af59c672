using ContentBuild;
using Client.Tests.Resources;

namespace Client.Tests.Online;

/// <summary>An application package on disk for a game run in a child process: application 1.0.8, content 1.0.1, updates off.</summary>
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

    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

using System.Text;
using ContentBuild;
using Engine;

namespace Client.Tests;

/// <summary>A package with English and simplified Chinese: the language list, the text tables in a bundle, and the fonts when asked.</summary>
public static class LanguageContent
{
    public const string Localization = """
        # language;font;icon;id;display name
        English;DejaVuSans.ttf;flag_en;10;English

        ChineseSimplified;wqy-microhei.ttf;flag_cn;40;简体中文
        """;

    public const string EnglishTexts = "hello = Hello, commander!\nwelcome = Welcome.\\nYour city awaits.\n";
    public const string ChineseTexts = "hello = 你好，指挥官！\n";

    public const string LatinFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string CjkFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>The English font a template's texts were made with; texts without a font keep none.</summary>
    public static Font TemplateFont() => Font.FromBytes(File.ReadAllBytes(LatinFont), "DejaVuSans")!;

    /// <summary>Writes the language list and builds the bundles into the world's package, before its start scene is built.</summary>
    public static void Ship(ClientWorld world, bool withFonts = false, string localization = Localization)
    {
        world.PackageText("Localization.txt", localization);
        var source = Path.Combine(world.Folder, "source");
        Write(source, "lang/Language_English.txt", Encoding.UTF8.GetBytes(EnglishTexts));
        Write(source, "lang/Language_ChineseSimplified.txt", Encoding.UTF8.GetBytes(ChineseTexts));
        if (withFonts)
        {
            Write(source, "fonts/DejaVuSans.ttf", File.ReadAllBytes(LatinFont));
            Write(source, "fonts/wqy-microhei.ttf", File.ReadAllBytes(CjkFont));
        }
        var builder = new ContentBuilder(source, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        Assert.True(builder.Build(), string.Join("\n", builder.Errors));
    }

    static void Write(string root, string path, byte[] bytes)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Runs the launch until every manager has had its resource notice.</summary>
    public static void Launch(ClientWorld world)
    {
        world.BuildStartScene();
        for (var i = 0; i < 30 && !world.Messages().Exists(m => m.StartsWith("Core.OnResourceInit!")); i++) world.Host.Step();
        Assert.Contains(world.Messages(), m => m.StartsWith("Core.OnResourceInit!"));
    }
}

/// <summary>Sets the system locale the device language is read from, for the life of the value.</summary>
public sealed class SystemLocale : IDisposable
{
    readonly string? before = Environment.GetEnvironmentVariable("LC_ALL");

    public SystemLocale(string locale) => Environment.SetEnvironmentVariable("LC_ALL", locale);

    public void Dispose() => Environment.SetEnvironmentVariable("LC_ALL", before);
}

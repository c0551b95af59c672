using ContentBuild;
using Engine;

// ContentBuild SOURCE_DIR OUT_DIR [--key KEY]: builds the shipped bundle folder from the content sources.
if (args.Length is not (2 or 4) || (args.Length == 4 && args[2] != "--key"))
{
    Console.Error.WriteLine("usage: ContentBuild SOURCE_DIR OUT_DIR [--key KEY]");
    return 2;
}
EngineLog.WriteToConsole = false;
var builder = new ContentBuilder(args[0], args[1]);
if (args.Length == 4) builder.CipherKey = args[3];
if (!builder.Build())
{
    foreach (var e in builder.Errors) Console.Error.WriteLine("content build: " + e);
    return 1;
}
Console.WriteLine($"content build: {Directory.GetFiles(args[1]).Length} bundles in {Path.GetFullPath(args[1])}");
return 0;

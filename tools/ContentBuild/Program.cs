using ContentBuild;
using Engine;

// ContentBuild SOURCE_DIR OUT_DIR [--key KEY] [--built DIR] [--movie-cache DIR]: builds the shipped bundle folder from
// the content sources, with the files a build step made under --built joining them; with a movie cache the opening
// movie is made there (once per recipe) and shipped beside the bundles.
string? key = null, built = null, movieCache = null;
var ok = args.Length >= 2 && (args.Length - 2) % 2 == 0;
for (var i = 2; ok && i < args.Length; i += 2)
{
    if (args[i] == "--key") key = args[i + 1];
    else if (args[i] == "--built") built = args[i + 1];
    else if (args[i] == "--movie-cache") movieCache = args[i + 1];
    else ok = false;
}
if (!ok)
{
    Console.Error.WriteLine("usage: ContentBuild SOURCE_DIR OUT_DIR [--key KEY] [--built DIR] [--movie-cache DIR]");
    return 2;
}
EngineLog.WriteToConsole = false;
var builder = new ContentBuilder(args[0], args[1], built);
if (key != null) builder.CipherKey = key;
if (!builder.Build())
{
    foreach (var e in builder.Errors) Console.Error.WriteLine("content build: " + e);
    return 1;
}
if (movieCache != null)
{
    var movie = PatternMovie.Cached(movieCache, out var error);
    if (movie == null)
    {
        Console.Error.WriteLine("content build: the opening movie could not be made: " + error);
        return 1;
    }
    File.Copy(movie, Path.Combine(args[1], PatternMovie.OpeningMovieName), overwrite: true);
}
Console.WriteLine($"content build: {Directory.GetFiles(args[1], "*" + ContentBuilder.BundleExtension).Length} bundles in {Path.GetFullPath(args[1])}");
return 0;

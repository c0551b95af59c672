using ContentBuild;
using Engine;

namespace Client.Tests.Render;

/// <summary>The opening movie as the content build makes it, made once and kept in a cache that later runs reuse.</summary>
public static class SampleMovie
{
    static readonly Lazy<string> Movie = new(() =>
        PatternMovie.Cached(Path.Combine(Path.GetTempPath(), "vantor-test-clips"), out var error) ?? throw new InvalidOperationException(error));

    /// <summary>Puts the movie into the current package's bundle folder, where the launch looks for it.</summary>
    public static void Ship() =>
        File.Copy(Movie.Value, Path.Combine(AppFolders.PackageFolder, "assetbundles", PatternMovie.OpeningMovieName), overwrite: true);
}

using ContentBuild;

namespace Engine.Desktop.Tests.Video;

/// <summary>Small pattern movies, made by ffmpeg once and kept in a cache that later runs reuse.</summary>
public static class TestClips
{
    static readonly Lazy<string> Small = new(() => Make(160, 90));

    /// <summary>160 x 90 at 30 pictures per second, 1.5 s, with a tone.</summary>
    public static string SmallClip => Small.Value;

    static string Make(int width, int height)
    {
        var path = PatternMovie.Cached(Path.Combine(Path.GetTempPath(), "vantor-test-clips"), out var error, width, height);
        return path ?? throw new InvalidOperationException(error);
    }
}

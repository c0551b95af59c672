using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using ContentBuild;

namespace Engine.Desktop.Tests.Video;

/// <summary>Small pattern movies, made by ffmpeg once and kept in a cache that later runs reuse.</summary>
public static class TestClips
{
    static readonly string Cache = Path.Combine(Path.GetTempPath(), "vantor-test-clips");
    static readonly Lazy<string> Small = new(() => Make(160, 90));

    /// <summary>160 x 90 at 30 pictures per second, 1.5 s, with a tone.</summary>
    public static string SmallClip => Small.Value;

    static string Make(int width, int height)
    {
        var path = PatternMovie.Cached(Cache, out var error, width, height);
        return path ?? throw new InvalidOperationException(error);
    }

    /// <summary>
    /// A 0.2-s clip of ffmpeg's colour pattern of that size, encoded with the given output settings into a file of
    /// that extension; the name carries a digest of the recipe, so a changed one makes a new file.
    /// </summary>
    public static string Pattern(int width, int height, string extension, params string[] settings)
    {
        var arguments = new List<string> { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=size={width}x{height}:rate=30:duration=0.2" };
        arguments.AddRange(settings);
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", arguments))))[..12];
        var path = Path.Combine(Cache, $"pattern-{digest}.{extension}");
        if (File.Exists(path)) return path;
        Directory.CreateDirectory(Cache);
        var part = $"{path}.{Environment.ProcessId}.part.{extension}";
        var error = Ffmpeg([.. arguments, part], out _);
        if (error.Length > 0) throw new InvalidOperationException($"ffmpeg could not make the clip: {error}");
        File.Move(part, path, overwrite: true);
        return path;
    }

    /// <summary>The clip's first picture as ffmpeg itself turns it into RGBA, bottom row first as textures are read.</summary>
    public static Color32[] FfmpegPicture(string clip, int width, int height)
    {
        var error = Ffmpeg(["-nostdin", "-v", "error", "-i", "file:" + clip, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"], out var bytes);
        if (error.Length > 0) throw new InvalidOperationException(error);
        var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bytes);
        var picture = new Color32[width * height];
        for (var y = 0; y < height; y++) rows.Slice((height - 1 - y) * width, width).CopyTo(picture.AsSpan(y * width, width));
        return picture;
    }

    static string Ffmpeg(IEnumerable<string> arguments, out byte[] output)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        var error = ffmpeg.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        ffmpeg.StandardOutput.BaseStream.CopyTo(bytes);
        ffmpeg.WaitForExit();
        output = bytes.ToArray();
        return error.Result.Trim();
    }
}

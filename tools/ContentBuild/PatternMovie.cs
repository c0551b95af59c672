using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace ContentBuild;

/// <summary>
/// A movie of a moving test picture with a tone, made by ffmpeg with bit-exact settings so that the same recipe
/// always gives the same bytes. The opening movie "movie.mp4" is one, 1920 x 1080 at 30 pictures per second for
/// 1.5 s; it ships loose in the bundle folder, where the game opens it as a file.
/// </summary>
public static class PatternMovie
{
    public const string OpeningMovieName = "movie.mp4";

    /// <summary>ffmpeg's arguments for a clip of that size, rate and length; the file to write comes last.</summary>
    public static string[] Arguments(int width, int height, int rate, double seconds)
    {
        var size = $"{width}x{height}";
        var length = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return
        [
            "-nostdin", "-v", "error", "-y",
            "-f", "lavfi", "-i", $"testsrc2=size={size}:rate={rate}:duration={length}",
            "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=48000:duration={length}",
            "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-threads", "1",
            "-c:a", "aac", "-b:a", "96k", "-shortest", "-map_metadata", "-1",
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", "-movflags", "+faststart",
            "-f", "mp4",
        ];
    }

    /// <summary>
    /// The clip in the cache folder, made there first when missing; its file name carries a digest of the arguments,
    /// so a changed recipe makes a new file. Null (with the reason) when ffmpeg cannot make it.
    /// </summary>
    public static string? Cached(string cacheFolder, out string? error, int width = 1920, int height = 1080, int rate = 30, double seconds = 1.5)
    {
        error = null;
        var arguments = Arguments(width, height, rate, seconds);
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", arguments))))[..12];
        var path = Path.Combine(Path.GetFullPath(cacheFolder), $"clip-{width}x{height}-{digest}.mp4");
        if (File.Exists(path)) return path;
        Directory.CreateDirectory(cacheFolder);
        // Made beside the cache and moved in whole, so a reader never sees half a file.
        var temp = path + "." + Environment.ProcessId + ".part";
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add(temp);
        try
        {
            using var ffmpeg = Process.Start(start)!;
            var text = ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
            if (ffmpeg.ExitCode != 0)
            {
                error = $"ffmpeg ended with {ffmpeg.ExitCode}: {text.Trim()}";
                return null;
            }
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = "ffmpeg could not be started (install it with scripts/setup.sh): " + e.Message;
            return null;
        }
        finally
        {
            File.Delete(temp);
        }
    }
}

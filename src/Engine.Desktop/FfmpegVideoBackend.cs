namespace Engine.Desktop;

/// <summary>
/// Decodes videos with the ffmpeg and ffprobe programs, each file in child processes of its own whose pictures come
/// through a pipe. The window host installs one for its runtime.
/// </summary>
public sealed class FfmpegVideoBackend : IVideoBackend
{
    readonly string ffmpegName, ffprobeName;
    string? ffmpeg, ffprobe;

    /// <param name="ffmpeg">The decoding program: a path, or a name looked up on PATH.</param>
    /// <param name="ffprobe">The probing program, likewise.</param>
    public FfmpegVideoBackend(string ffmpeg = "ffmpeg", string ffprobe = "ffprobe")
    {
        ffmpegName = ffmpeg;
        ffprobeName = ffprobe;
    }

    public bool IsAvailable(out string reason)
    {
        ffmpeg ??= FindProgram(ffmpegName);
        ffprobe ??= FindProgram(ffprobeName);
        reason = ffmpeg == null ? $"'{ffmpegName}' was not found (install ffmpeg)"
            : ffprobe == null ? $"'{ffprobeName}' was not found (install ffmpeg)"
            : "";
        return ffmpeg != null && ffprobe != null;
    }

    public IVideoStream Open(string fullPath)
    {
        if (!IsAvailable(out var reason)) return FfmpegVideoStream.Failed(reason);
        return FfmpegVideoStream.Start(ffmpeg!, ffprobe!, fullPath);
    }

    /// <summary>The program's full path: as given when it names a folder, else the first executable of that name on PATH.</summary>
    static string? FindProgram(string name)
    {
        if (name.Contains('/') || name.Contains(Path.DirectorySeparatorChar)) return IsExecutable(name) ? Path.GetFullPath(name) : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    static bool IsExecutable(string file) =>
        File.Exists(file) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0);
}

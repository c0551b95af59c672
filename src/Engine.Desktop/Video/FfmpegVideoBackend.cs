namespace Engine.Desktop;

/// <summary>
/// Decodes videos with ffmpeg: in this process through the system's libraries when they are there in the versions
/// known here, otherwise with the ffmpeg and ffprobe programs, each file in child processes of its own whose pictures
/// come through a pipe. Which one it is goes to the log once. The window host installs one for its runtime.
/// </summary>
public sealed class FfmpegVideoBackend : IVideoBackend
{
    readonly string ffmpegName, ffprobeName;
    readonly string? libraryFolder;
    string? ffmpeg, ffprobe;
    Libav? libav;
    bool triedLibraries;

    /// <param name="ffmpeg">The decoding program: a path, or a name looked up on PATH.</param>
    /// <param name="ffprobe">The probing program, likewise.</param>
    /// <param name="libraryFolder">Where the ffmpeg libraries are; null for the system's library search.</param>
    public FfmpegVideoBackend(string ffmpeg = "ffmpeg", string ffprobe = "ffprobe", string? libraryFolder = null)
    {
        ffmpegName = ffmpeg;
        ffprobeName = ffprobe;
        this.libraryFolder = libraryFolder;
    }

    public bool IsAvailable(out string reason)
    {
        LoadLibraries();
        reason = libav != null ? "" : ProgramsMissing() ?? "";
        return reason.Length == 0;
    }

    public IVideoStream Open(string fullPath)
    {
        LoadLibraries();
        if (libav != null) return LibavVideoStream.Start(libav, fullPath);
        if (ProgramsMissing() is { } reason) return FfmpegVideoStream.Failed(reason);
        return FfmpegVideoStream.Start(ffmpeg!, ffprobe!, fullPath);
    }

    /// <summary>Once: the libraries when they can be used, else the programs from then on; the log says which and why.</summary>
    void LoadLibraries()
    {
        if (triedLibraries) return;
        triedLibraries = true;
        libav = Libav.Load(libraryFolder, out var why);
        if (libav != null) EngineLog.Log($"[FfmpegVideoBackend.LoadLibraries] videos decode in process through {libav.Versions}");
        else EngineLog.Warning($"[FfmpegVideoBackend.LoadLibraries] videos decode through the ffmpeg program: {why}");
    }

    string? ProgramsMissing()
    {
        ffmpeg ??= FindProgram(ffmpegName);
        ffprobe ??= FindProgram(ffprobeName);
        return ffmpeg == null ? $"'{ffmpegName}' was not found (install ffmpeg)"
            : ffprobe == null ? $"'{ffprobeName}' was not found (install ffmpeg)"
            : null;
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

namespace ZORizadizav;

/// <summary>
/// What the build-time tools ask of the editor: whether they run inside it and where the project lies.
/// The content build sets these; the running game leaves them alone.
/// </summary>
internal static class EditorContext
{
    public static bool IsEditor { get; set; }

    /// <summary>The project's working folder; relative project paths ("Assets/...") start here.</summary>
    public static string ProjectFolder { get; set; } = Environment.CurrentDirectory;

    /// <summary>The project's data folder, "Assets" in the working folder.</summary>
    public static string DataFolder => Path.Combine(ProjectFolder, "Assets").Replace('\\', '/');
}

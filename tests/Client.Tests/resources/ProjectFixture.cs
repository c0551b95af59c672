using System.Text;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>
/// A project folder for the build-time tools, with the table sources "Tab" beside it; the editor facts
/// point at it while the fixture lives.
/// </summary>
public sealed class ProjectFixture : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly string Project;
    readonly string savedProject = EditorContext.ProjectFolder;
    readonly bool savedEditor = EditorContext.IsEditor;

    public ProjectFixture()
    {
        Project = Log.PathOf("Project");
        Directory.CreateDirectory(Project);
        EditorContext.ProjectFolder = Project;
    }

    /// <summary>A path below the folder that holds the project and "Tab".</summary>
    public string PathOf(string relative) => Log.PathOf(relative);

    public void Write(string relative, string text, Encoding? encoding = null)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, encoding ?? Encoding.Unicode);
    }

    public void Dispose()
    {
        EditorContext.ProjectFolder = savedProject;
        EditorContext.IsEditor = savedEditor;
        Log.Dispose();
    }
}

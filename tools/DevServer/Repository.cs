namespace DevServer;

/// <summary>Where the repository lies: the first folder above the program that holds "Shell.slnx".</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}

namespace ResGroupSystem;

/// <summary>Resource names as scripts and panels pass them.</summary>
internal static class ResNames
{
    /// <summary>The name with the extension appended when its last path segment has none (nothing after a final dot).</summary>
    public static string WithDefaultExtension(string name, string extension)
    {
        var segment = name.AsSpan(name.LastIndexOfAny(['/', '\\']) + 1);
        var dot = segment.LastIndexOf('.');
        return dot >= 0 && dot < segment.Length - 1 ? name : name + extension;
    }
}

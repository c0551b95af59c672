namespace Engine;

/// <summary>
/// The named sorting layers renderers draw in, bottom first: within a render queue every renderer of a lower layer
/// draws before those of a higher one, whatever their sorting orders. "Default" is the first; the game adds the rest.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    static readonly List<string> Names = [DefaultName];

    public static IReadOnlyList<string> Layers => Names;

    /// <summary>Adds a layer above the others; a name already there keeps its place.</summary>
    public static void Add(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("[SortingLayer.Add] a sorting layer needs a name");
            return;
        }
        if (!Names.Contains(name)) Names.Add(name);
    }

    /// <summary>The layer's place from the bottom, or -1 for an unknown name.</summary>
    public static int GetLayerValueFromName(string? name) => name == null ? -1 : Names.IndexOf(name);

    /// <summary>Back to "Default" alone (each runtime starts so).</summary>
    internal static void Reset()
    {
        Names.Clear();
        Names.Add(DefaultName);
    }
}

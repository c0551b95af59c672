using System.Text;

namespace Engine;

/// <summary>What an importer gets: the asset's identity and bytes, and a way to reach the assets it refers to.</summary>
public sealed class AssetImportContext
{
    readonly Func<string, Type, EngineObject?> resolve;

    /// <param name="resolve">Finds a referenced asset by path as the given type; null when it is not loaded.</param>
    public AssetImportContext(string path, string kind, byte[] bytes, Type requestedType, Func<string, Type, EngineObject?> resolve)
    {
        Path = path;
        Kind = kind;
        Bytes = bytes;
        RequestedType = requestedType;
        this.resolve = resolve;
    }

    /// <summary>The asset path ("ui/icons/gold.png").</summary>
    public string Path { get; }

    public string Kind { get; }

    public byte[] Bytes { get; }

    public Type RequestedType { get; }

    string? objectName;

    /// <summary>The bare file name without extension: the name an imported object gets. A bundle hands over the one it keeps.</summary>
    public string ObjectName
    {
        get => objectName ??= System.IO.Path.GetFileNameWithoutExtension(Path);
        internal init => objectName = value;
    }

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var text = Encoding.UTF8.GetString(Bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
    }

    /// <summary>A referenced asset as the type the referring field needs; null, with a warning, when it is not loaded.</summary>
    public EngineObject? Resolve(string path, Type type)
    {
        var found = Find(path, type);
        if (found == null) EngineLog.Warning($"[AssetImporters.Import] {Path}: reference '{path}' ({type.Name}) is not loaded");
        return found;
    }

    /// <summary>Finds an object of the tree being read by child path; set by the template reader once the tree is built.</summary>
    internal Func<string, SceneObject?>? FindInTree { get; set; }

    /// <summary>An object of the tree being read, or its transform or component of the type; null when there is none.</summary>
    internal EngineObject? ResolveInTree(string path, Type type)
    {
        var node = FindInTree?.Invoke(path);
        if (node == null) return null;
        if (type.IsInstanceOfType(node)) return node;
        if (type.IsInstanceOfType(node.Transform)) return node.Transform;
        return node.GetComponent(type);
    }

    /// <summary>An asset by path as a type, or null without a word: for importers that have a way of their own when it is missing.</summary>
    public EngineObject? Find(string path, Type type) => resolve(path, type);

    /// <summary>Reports something the import skipped; the asset still loads.</summary>
    public void Warning(string message) => EngineLog.Warning($"[AssetImporters.Import] {Path}: {message}");

    /// <summary>Reports why the asset cannot be imported; the importer then answers null.</summary>
    public void Error(string message) => EngineLog.Error($"[AssetImporters.Import] {Path}: {message}");
}

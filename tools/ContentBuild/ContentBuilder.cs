using Engine;

namespace ContentBuild;

/// <summary>
/// Turns a content source tree into the shipped "assetbundles" folder. The tree's top folders decide what goes where:
/// "data" is the package's built-in texts and "startup" the files the package shows before any bundle is read (the
/// update screen); neither is bundled; "lua" holds the scripts, one script bundle per folder
/// below it (enciphered); "shaders" becomes the shader bundle with its "shaderlist.txt"; every other top folder is
/// one bundle named after it, a scene bundle when it holds only scenes. The index "filelist.vantor3d" and the
/// manifest bundle are added. Nothing is written unless every check passes, and the same sources give the same bytes.
/// Files that a build step makes (the world map's data files, the language fonts) lie in a second tree of the same
/// shape outside the committed sources, and join the sources as if they stood there.
/// </summary>
public sealed partial class ContentBuilder
{
    public const string BundleExtension = BundleDocument.FileExtension;
    public const string DataFolder = "data";
    public const string StartupFolder = "startup";
    public const string ScriptFolder = "lua";
    public const string ShaderFolder = "shaders";
    public const string IndexBundleName = "filelist.vantor3d";
    public const string IndexName = "filelist.txt";
    public const string ManifestBundleName = "assetbundles" + BundleExtension;
    public const string ShaderListName = "shaderlist.txt";

    readonly string sourceDir;
    readonly string? builtSourceDir;
    readonly string outDir;
    // Every source file by its path in the tree, to the file that holds it.
    readonly Dictionary<string, string> sourceFiles = new(StringComparer.Ordinal);
    readonly List<string> errors = new();
    readonly SortedDictionary<string, PlannedBundle> bundles = new(StringComparer.Ordinal);
    // Every asset by lower-cased path, for reference checks.
    readonly Dictionary<string, SourceAsset> assets = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> scriptSources = new(StringComparer.Ordinal);

    public ContentBuilder(string sourceDir, string outDir, string? builtSourceDir = null)
    {
        this.sourceDir = Path.GetFullPath(sourceDir);
        this.builtSourceDir = builtSourceDir == null ? null : Path.GetFullPath(builtSourceDir);
        this.outDir = Path.GetFullPath(outDir);
    }

    /// <summary>The platform part of the shader bundle's name: "shader.{platform}.vantor3d".</summary>
    public string Platform { get; set; } = DeviceInfo.Platform.ToString().ToLowerInvariant();

    /// <summary>The key the script bundles are enciphered with; the game must read them with the same one.</summary>
    public string CipherKey { get; set; } = ScriptCipherSettings.Key;

    public IReadOnlyList<string> Errors => errors;

    public string ShaderBundleName => $"shader.{Platform}{BundleExtension}";

    /// <summary>Builds everything; false with the reasons in <see cref="Errors"/> when any check fails.</summary>
    public bool Build()
    {
        errors.Clear();
        bundles.Clear();
        assets.Clear();
        scriptSources.Clear();
        generated.Clear();
        sourceFiles.Clear();
        foreach (var dir in new[] { sourceDir, builtSourceDir }.OfType<string>())
        {
            if (!Directory.Exists(dir))
            {
                errors.Add($"source folder {dir} does not exist");
                return false;
            }
            foreach (var file in SourceFiles(dir))
                if (!sourceFiles.TryAdd(file, Path.Combine(dir, file)))
                    errors.Add($"{file}: stands both in {sourceDir} and in {dir}");
        }
        foreach (var file in sourceFiles.Keys.Order(StringComparer.Ordinal)) Plan(file);
        if (errors.Count == 0) ReadReferences();
        if (errors.Count == 0) CheckCycles();
        if (errors.Count == 0) PlanShaderList();
        if (errors.Count > 0) return false;
        Write();
        return errors.Count == 0;
    }

    static IEnumerable<string> SourceFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !f.Split('/').Any(part => part.StartsWith('.')))
            .Where(f => !f.StartsWith(DataFolder + "/", StringComparison.Ordinal) && !f.StartsWith(StartupFolder + "/", StringComparison.Ordinal));

    void Plan(string path)
    {
        var slash = path.IndexOf('/');
        if (slash < 0)
        {
            errors.Add($"{path}: a file at the top of the sources belongs to no bundle; put it in a folder");
            return;
        }
        if (path.IndexOfAny(['\r', '\n', '|']) >= 0 || !AssetBundle.IsSafeEntryName(path))
        {
            errors.Add($"{Printable(path)}: the name holds a carriage return, line feed, '|' or another character the index cannot carry");
            return;
        }
        var top = path[..slash];
        switch (top)
        {
            case ScriptFolder: PlanScript(path); break;
            case ShaderFolder: Add(ShaderBundleName, BundleDocument.AssetsKind, path, AssetKinds.OfFile(path), path); break;
            default:
                var kind = AssetKinds.OfFile(path);
                Add(top.ToLowerInvariant() + BundleExtension, kind == AssetKinds.Scene ? BundleDocument.ScenesKind : BundleDocument.AssetsKind, path, kind, path);
                break;
        }
    }

    void PlanScript(string path)
    {
        if (!path.EndsWith(".lua", StringComparison.Ordinal))
        {
            errors.Add($"{path}: only .lua files belong in the script folder");
            return;
        }
        var parts = path.Split('/');
        var bundle = parts.Length == 2 ? ScriptFolder + BundleExtension : $"{ScriptFolder}_{parts[1].ToLowerInvariant()}{BundleExtension}";
        // Scripts are found by base name alone, so the entry is flat and the name must be unique.
        var entry = parts[^1] + ".txt";
        if (!scriptSources.TryAdd(entry, path))
        {
            errors.Add($"duplicate script name {entry}: {scriptSources[entry]} and {path}");
            return;
        }
        Add(bundle, BundleDocument.AssetsKind, path + ".txt", AssetKinds.Text, entry, source: path, enciphered: true);
    }

    void Add(string bundleName, string kind, string assetPath, string assetKind, string entry, string? source = null, bool enciphered = false)
    {
        if (!bundles.TryGetValue(bundleName, out var bundle))
            bundles[bundleName] = bundle = new PlannedBundle(bundleName, kind, enciphered);
        else if (bundle.Kind != kind)
        {
            errors.Add($"{bundleName} mixes scenes and other assets ({assetPath}); scenes need a folder of their own");
            return;
        }
        var asset = new SourceAsset(assetPath, source ?? assetPath, bundleName, assetKind, entry);
        if (!assets.TryAdd(assetPath, asset))
        {
            errors.Add($"{assetPath} and {assets[assetPath].Path} differ only in letter case");
            return;
        }
        bundle.Assets.Add(asset);
    }

    static string Printable(string s) => s.Replace("\r", "\\r").Replace("\n", "\\n");
}

/*
 * Writes the planned bundles to the output folder along with the assets the build makes itself.
 * Contents of made assets sit in generated under their asset path, and Write looks there before it
 * reads a source file. PlanShaderList has to run before Write, so that the list reaches both its
 * bundle and the index. Write fixes the index and manifest texts first, wraps each in a bundle of
 * its own that stays out of bundles, and fills a temporary folder that then takes the target's
 * place.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace ContentBuild;

public sealed partial class ContentBuilder
{
    // Assets the build makes itself (shader list, index, manifest), by asset path.
    readonly Dictionary<string, byte[]> generated = new(StringComparer.Ordinal);

    /// <summary>"shaderlist.txt": one line per shader, its own name, "|", its file name, in file order.</summary>
    void PlanShaderList()
    {
        // Without a shader bundle there is nothing to list, and no empty list is made.
        if (!bundles.TryGetValue(ShaderBundleName, out var bundle)) return;
        var list = new StringBuilder();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var shader in bundle.Assets.Where(a => a.Kind == AssetKinds.Shader))
        {
            string? name = null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(SourcePath(shader)));
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                    name = n.GetString();
            }
            catch (JsonException e)
            {
                errors.Add($"{shader.Path}: not valid JSON: {e.Message}");
                continue;
            }
            // A '|' or a line break inside a name would split its line of the list in the wrong
            // place.
            if (string.IsNullOrEmpty(name) || name.IndexOfAny(['\r', '\n', '|']) >= 0)
            {
                errors.Add($"{shader.Path}: a shader needs a \"name\" without line breaks or '|'");
                continue;
            }
            // TryAdd keeps the first user of a name, so the message can give both paths.
            if (!names.TryAdd(name, shader.Path))
            {
                errors.Add($"shader name {name} is used by {names[name]} and {shader.Path}");
                continue;
            }
            // A shader named "Glow" at "fx/glow.json" gives "Glow|glow.json". For a path without a
            // slash LastIndexOf returns -1, and the slice from 0 keeps it whole.
            list.Append(name).Append('|').Append(shader.Path[(shader.Path.LastIndexOf('/') + 1)..]).Append('\n');
        }
        var path = ShaderFolder + "/" + ShaderListName;
        if (assets.ContainsKey(path))
        {
            errors.Add($"{path} is made by the build; remove the source file");
            return;
        }
        // Generate adds to bundle.Assets, so it has to wait until the loop over those assets has
        // ended.
        Generate(bundle, path, list.ToString());
    }

    /// <summary>
    /// Enters a made asset in its bundle, in assets and in generated. There is no source file
    /// behind it, so the entry in generated is what Write takes its bytes from.
    /// </summary>
    void Generate(PlannedBundle bundle, string path, string text)
    {
        var asset = new SourceAsset(path, path, bundle.Name, AssetKinds.OfFile(path), path);
        bundle.Assets.Add(asset);
        assets[path] = asset;
        generated[path] = Encoding.UTF8.GetBytes(text);
    }

    void Write()
    {
        // Both texts are built before Generate adds the index asset, so the index lists neither
        // itself nor the manifest.
        var index = IndexText();
        var manifest = ManifestText();
        var indexBundle = new PlannedBundle(IndexBundleName, BundleDocument.AssetsKind, false);
        Generate(indexBundle, IndexName, index);
        var manifestBundle = new PlannedBundle(ManifestBundleName, BundleDocument.AssetsKind, false);
        // Added by hand rather than through Generate: the entry name gets a ".json" ending that
        // the asset path lacks, and the manifest stays out of assets.
        manifestBundle.Assets.Add(new SourceAsset(ManifestDocument.AssetName, ManifestDocument.AssetName, ManifestBundleName, AssetKinds.Manifest, ManifestDocument.AssetName + ".json"));
        generated[ManifestDocument.AssetName] = Encoding.UTF8.GetBytes(manifest);

        // Built beside the target and swapped in whole, so a failed build leaves the old folder as it was.
        var temp = outDir + ".building";
        // Clears what an interrupted build may have left, so no stale file is moved into the
        // target.
        if (Directory.Exists(temp)) Directory.Delete(temp, true);
        Directory.CreateDirectory(temp);
        foreach (var bundle in bundles.Values.Append(indexBundle).Append(manifestBundle))
        {
            var writer = new BundleWriter(bundle.Name, bundle.Kind);
            foreach (var a in bundle.Assets)
                writer.AddAsset(a.Path, a.Kind, generated.TryGetValue(a.Path, out var made) ? made : File.ReadAllBytes(SourcePath(a)), a.Refs, a.Entry);
            var bytes = writer.ToBytes();
            // Applied to the finished bundle as a whole, not to its single assets.
            if (bundle.Enciphered) bytes = AETXX.Encrypt(bytes, CipherKey)!;
            File.WriteAllBytes(Path.Combine(temp, bundle.Name), bytes);
        }
        // Directory.Move refuses an existing destination, so the old folder has to go first.
        if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        Directory.Move(temp, outDir);
    }

    /// <summary>One line per asset, "path|bundle", sorted, with bare line feeds.</summary>
    string IndexText()
    {
        var text = new StringBuilder();
        foreach (var a in assets.Values.OrderBy(a => a.Path, StringComparer.Ordinal))
            text.Append(a.Path).Append('|').Append(a.Bundle).Append('\n');
        return text.ToString();
    }

    string ManifestText()
    {
        var document = new ManifestDocument();
        // The index bundle is not in bundles, so its name is appended here; its record gets empty
        // dependency lists.
        foreach (var name in bundles.Keys.Append(IndexBundleName).Order(StringComparer.Ordinal))
        {
            var direct = bundles.TryGetValue(name, out var b) ? b.Dependencies.ToList() : new List<string>();
            document.Bundles.Add(new ManifestBundleRecord { Name = name, Direct = direct, All = AllDependencies(name) });
        }
        return JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Depth first, dependencies before their users, each once: the order they can be loaded in.</summary>
    List<string> AllDependencies(string name)
    {
        // If a needs b and c, and b needs c, the result for a is [c, b]: c is added while b is
        // visited and skipped when a reaches it again. The bundle itself is not in its own list.
        // The recursion ends only when the dependencies are free of cycles, which CheckCycles
        // tests.
        var order = new List<string>();
        void Visit(string n)
        {
            if (!bundles.TryGetValue(n, out var b)) return;
            foreach (var d in b.Dependencies)
            {
                if (order.Contains(d)) continue;
                Visit(d);
                order.Add(d);
            }
        }
        Visit(name);
        return order;
    }
}

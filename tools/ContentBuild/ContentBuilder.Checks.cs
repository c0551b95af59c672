/*
 * Checks the references between assets and the dependencies between bundles. ReadReferences
 * records each valid reference on its asset and turns those that cross bundles into bundle
 * dependencies; CheckCycles then searches these for loops, so it has to run second. Both add
 * problems to the shared errors list instead of throwing, which lets a single run report several.
 */
using System.Text.Json;
using Engine;

namespace ContentBuild;

public sealed partial class ContentBuilder
{
    const string ReferenceKey = "$ref";

    /// <summary>
    /// Collects every {"$ref": path} of the JSON assets; each must name an asset of the sources. A path starting with
    /// "#" points inside the template's own tree and is resolved when the template loads.
    /// </summary>
    void ReadReferences()
    {
        // Ordinal order keeps the error list the same from run to run.
        foreach (var asset in assets.Values.OrderBy(a => a.Path, StringComparer.Ordinal))
        {
            if (!AssetKinds.HoldsReferences(asset.Kind)) continue;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllBytes(SourcePath(asset)), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (JsonException e)
            {
                errors.Add($"{asset.Path}: not valid JSON: {e.Message}");
                continue;
            }
            using (doc)
            {
                var found = new SortedSet<string>(StringComparer.Ordinal);
                CollectReferences(doc.RootElement, found);
                foreach (var path in found)
                {
                    if (!assets.TryGetValue(path, out var target))
                    {
                        errors.Add($"broken reference: {asset.Path} refers to {path}, which is not in the sources");
                        continue;
                    }
                    // The lookup can succeed on another spelling of the path, so the exact one is
                    // demanded separately.
                    if (target.Path != path)
                    {
                        errors.Add($"broken reference: {asset.Path} refers to {path}, which is spelled {target.Path}");
                        continue;
                    }
                    asset.Refs.Add(path);
                    // A reference within one bundle adds no dependency, since a bundle depending
                    // on itself would count as a cycle.
                    if (target.Bundle != asset.Bundle) bundles[asset.Bundle].Dependencies.Add(target.Bundle);
                }
            }
        }
    }

    static void CollectReferences(JsonElement e, SortedSet<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // A "$ref" whose value is not a string is searched like an ordinary property.
                    if (p.Name == ReferenceKey && p.Value.ValueKind == JsonValueKind.String)
                    {
                        var path = p.Value.GetString()!;
                        if (!path.StartsWith('#')) found.Add(path);
                    }
                    else CollectReferences(p.Value, found);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CollectReferences(item, found);
                break;
        }
    }

    /// <summary>Bundles load their dependencies first, so a cycle could never finish loading: it is refused with its path.</summary>
    void CheckCycles()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        // Stops at the first cycle, because a failed Visit leaves its unfinished names in path.
        foreach (var name in bundles.Keys)
            if (!Visit(name)) return;

        bool Visit(string name)
        {
            if (done.Contains(name)) return true;
            // path holds the chain being walked. With a -> b -> c -> b it is [a, b, c], b is found
            // at 1, and the error reads "b -> c -> b", without the a that only led there.
            var at = path.IndexOf(name);
            if (at >= 0)
            {
                errors.Add($"dependency cycle: {string.Join(" -> ", path.Skip(at).Append(name))}");
                return false;
            }
            path.Add(name);
            foreach (var d in bundles[name].Dependencies)
                if (!Visit(d)) return false;
            path.RemoveAt(path.Count - 1);
            // Marked only once all its dependencies have passed, so a bundle shared by several
            // users is walked once.
            done.Add(name);
            return true;
        }
    }

    string SourcePath(SourceAsset asset) => sourceFiles[asset.Source];
}

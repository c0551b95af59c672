/*
 * Keeps an ordered list of folders that callers fill through AddSearchPath and walk with foreach;
 * a folder added twice is listed twice.
 */
using System.Collections;

namespace ZORizadizav;

/// <summary>Folders to search for content files, each with its extension filter, excluded fragments and depth.</summary>
public class ResSearchPath : IEnumerable<ResSearchPath.Item>
{
    public readonly List<Item> mItems = new();

    public sealed class Item
    {
        public string mPath = "";
        public HashSet<string>? mIncludeExts;
        public List<string>? mExcludeNames;
        public bool recursion;
    }

    public void AddSearchPath(string path, HashSet<string>? extSet, List<string>? excludeNames, bool isrecursion)
    {
        var corrected = FileUtilEx.CorrectPath(path);
        // The ending slash is ensured after the correction, so a file name can be appended
        // directly: a corrected a/b becomes a/b/, and a/b/ stays.
        if (!corrected.EndsWith('/')) corrected += "/";
        mItems.Add(new Item { mPath = corrected, mIncludeExts = extSet, mExcludeNames = excludeNames, recursion = isrecursion });
    }

    public IEnumerator<Item> GetEnumerator() => mItems.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

using System.Globalization;
using Engine;

/// <summary>Small helpers shared across subsystems: version codes, the drag threshold, layers, a stable sort and list groups.</summary>
public static class CommonUtil
{
    /// <summary>
    /// A dotted version as integers, most significant first: 3 entries when asked for 3, else 4. Only a text of
    /// 3 or 4 parts is read; a part that is not a decimal integer, or that the code has no room for, reads as 0.
    /// </summary>
    public static int[] GetVersionCode(string? Ver, int fullVersionPartCount)
    {
        if (fullVersionPartCount is not (3 or 4))
            EngineLog.Error($"[GetVersionCode] Not Support versionPartCount={fullVersionPartCount}");
        var code = new int[fullVersionPartCount == 3 ? 3 : 4];
        if (string.IsNullOrEmpty(Ver)) return code;
        // Version texts come from manifests and servers: they are read, never trusted.
        var parts = Ver.Split('.');
        if (parts.Length is not (3 or 4)) return code;
        var count = Math.Min(parts.Length, code.Length);
        for (var i = 0; i < count; i++)
            code[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
        return code;
    }

    /// <summary>Compares both texts as four-part codes.</summary>
    public static bool CompareVersion(string? a, string? b, CompareVersionMethod method, int cmpPos) =>
        CompareVersion(GetVersionCode(a, 4), GetVersionCode(b, 4), method, cmpPos);

    /// <summary>Compares the first <paramref name="cmpPos"/> entries; false when either code is shorter.</summary>
    public static bool CompareVersion(int[]? a, int[]? b, CompareVersionMethod method, int cmpPos)
    {
        if (a == null || b == null || a.Length < cmpPos || b.Length < cmpPos)
        {
            EngineLog.Error("CompareVersion Invalid Argumets!");
            return false;
        }
        for (var i = 0; i < cmpPos; i++)
        {
            if (a[i] == b[i]) continue;
            return method != CompareVersionMethod.Equal && a[i] > b[i];
        }
        return method != CompareVersionMethod.Big;
    }

    /// <summary>Pixels a pointer must move before it drags: scaled with the screen as it is now, never below 10.</summary>
    public static float CalcDragThreshold()
    {
        float width = Screen.Width, height = Screen.Height;
        return Math.Max(10f, Math.Min(width, height) / 36f * (width / 1920f));
    }

    /// <summary>Sets the layer of the object and of every descendant, depth first in child order.</summary>
    public static void SetLayer(SceneObject? go, int layer)
    {
        if (!go || layer is < 0 or > 31)
        {
            EngineLog.Error($"[CommonUtil.SetLayer] no object or layer {layer} outside 0 to 31");
            return;
        }
        go!.SetLayerRecursively(layer);
    }

    /// <summary>Stable: elements that compare equal keep their order.</summary>
    public static void InsertionSort<T>(IList<T> list, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(comparison);
        for (var i = 1; i < list.Count; i++)
        {
            var element = list[i];
            var j = i - 1;
            for (; j >= 0 && comparison(list[j], element) > 0; j--) list[j + 1] = list[j];
            list[j + 1] = element;
        }
    }

    /// <summary>Consecutive groups of <paramref name="groupNum"/> elements; the last one holds the remainder.</summary>
    public static List<List<T>> GetListGroup<T>(List<T>? list, int groupNum)
    {
        var groups = new List<List<T>>();
        if (groupNum <= 0)
        {
            EngineLog.Error($"[CommonUtil.GetListGroup] group size {groupNum} gives no groups");
            return groups;
        }
        if (list == null) return groups;
        for (var start = 0; start < list.Count; start += groupNum)
            groups.Add(list.GetRange(start, Math.Min(groupNum, list.Count - start)));
        return groups;
    }

    /// <summary>The local date and hour as "yyMMddHH" read as a number; the version text is not read.</summary>
    public static int GetBundlerVersionCodeFromResVersion(string? resVer) =>
        int.Parse(DateTime.Now.ToString("yyMMddHH", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}

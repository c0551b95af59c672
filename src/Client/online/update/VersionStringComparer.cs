/// <summary>Orders version texts by their four-part codes, so "1.0.9" and "1.0.9.0" are the same key.</summary>
public sealed class VersionStringComparer : IComparer<string>
{
    public int Compare(string? x, string? y)
    {
        var a = CommonUtil.GetVersionCode(x, 4);
        var b = CommonUtil.GetVersionCode(y, 4);
        for (var i = 0; i < 4; i++)
            if (a[i] != b[i]) return a[i] < b[i] ? -1 : 1;
        return 0;
    }
}

/// <summary>
/// How an address appears in log lines: scheme, host, path and the names of its query parameters. Values, user
/// names and fragments stay out: signed and token-carrying addresses pass through the online services.
/// </summary>
internal static class LoggedUrl
{
    public const string HiddenValue = "***";

    public static string Of(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var end = url.IndexOf('#');
        if (end < 0) end = url.Length;
        var queryAt = url.IndexOf('?', 0, end);
        var parametersAt = queryAt >= 0 ? queryAt + 1 : AppendedParameters(url, end);
        if (parametersAt < 0) return WithoutUserInfo(url[..end]);

        var parts = url[parametersAt..end].Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var eq = parts[i].IndexOf('=');
            if (eq >= 0) parts[i] = parts[i][..(eq + 1)] + HiddenValue;
        }
        return WithoutUserInfo(url[..(queryAt >= 0 ? queryAt : parametersAt)]) + (queryAt >= 0 ? "?" : "") + string.Join("&", parts);
    }

    /// <summary>
    /// Parameters appended to a base address that has no '?' (a web API base ending in its path) carry values all the
    /// same: they start after the last '/' before the first '='. -1 when there is no '='.
    /// </summary>
    static int AppendedParameters(string url, int end)
    {
        var eq = url.IndexOf('=', 0, end);
        return eq < 0 ? -1 : url.LastIndexOf('/', eq) + 1;
    }

    static string WithoutUserInfo(string head)
    {
        var scheme = head.IndexOf("://", StringComparison.Ordinal);
        var hostAt = scheme < 0 ? 0 : scheme + 3;
        var pathAt = head.IndexOf('/', hostAt);
        var hostEnd = pathAt < 0 ? head.Length : pathAt;
        if (hostEnd <= hostAt) return head;
        var at = head.LastIndexOf('@', hostEnd - 1, hostEnd - hostAt);
        return at < 0 ? head : head[..hostAt] + head[(at + 1)..];
    }
}

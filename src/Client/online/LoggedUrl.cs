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
        var head = WithoutUserInfo(url[..(queryAt < 0 ? end : queryAt)]);
        if (queryAt < 0) return head;

        var parts = url[(queryAt + 1)..end].Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var eq = parts[i].IndexOf('=');
            if (eq >= 0) parts[i] = parts[i][..(eq + 1)] + HiddenValue;
        }
        return head + "?" + string.Join("&", parts);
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

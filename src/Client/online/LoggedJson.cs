using System.Text.RegularExpressions;

/// <summary>
/// How an account SDK result or web reply appears in log lines: whole, but with the values of the members that carry
/// a credential ("token", "sid", "session", "acctoken") hidden, also where the text is not valid JSON and where
/// such a member sits escaped inside a text member.
/// </summary>
internal static partial class LoggedJson
{
    [GeneratedRegex("""(\\?")(token|sid|session|acctoken)\1\s*:\s*(?:\1.*?\1|[^,}\]\s"\\]+)""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Credential();

    public static string Of(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Credential().Replace(text, m => $"{m.Groups[1].Value}{m.Groups[2].Value}{m.Groups[1].Value}:{m.Groups[1].Value}{LoggedUrl.HiddenValue}{m.Groups[1].Value}");
}

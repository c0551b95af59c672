namespace Client.Tests.Online;

public sealed class LoggedUrlTests
{
    [Theory]
    [InlineData("http://cdn.example/v/1.0.0.2.zip", "http://cdn.example/v/1.0.0.2.zip")]
    [InlineData("https://api.example/enter?uid=7&token=abc&flag", "https://api.example/enter?uid=***&token=***&flag")]
    [InlineData("https://me:secret@api.example:8080/p?sign=x#frag", "https://api.example:8080/p?sign=***")]
    [InlineData("not a url?key=value", "not a url?key=***")]
    [InlineData("http://api.example/entersdkType=X&sdkParam=%7B%7D&sign=ab", "http://api.example/entersdkType=***&sdkParam=***&sign=***")]
    [InlineData("http://api.example/v/sdkType=X", "http://api.example/v/sdkType=***")]
    public void Log_lines_keep_scheme_host_path_and_query_names_only(string url, string shown) =>
        Assert.Equal(shown, LoggedUrl.Of(url));
}

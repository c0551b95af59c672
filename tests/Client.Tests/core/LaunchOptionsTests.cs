/*
 * Pins how LaunchOptions.Parse reads a split command line: an http or https address is kept, and
 * leaving the option out still parses.
 */
using App;

namespace Client.Tests;

public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData("--headless --web-api http://127.0.0.1:8780/", "http://127.0.0.1:8780/")]
    [InlineData("--web-api https://api.example/v1/", "https://api.example/v1/")]
    [InlineData("--headless", null)]
    public void The_web_api_is_an_http_address(string line, string? webApi) =>
        Assert.Equal(webApi, LaunchOptions.Parse(line.Split(' '))!.WebApi);

    /// <summary>
    /// Here the whole result is null, not just its WebApi.
    /// </summary>
    [Theory]
    [InlineData("--web-api ftp://127.0.0.1/")]
    [InlineData("--web-api 127.0.0.1:8780")]
    [InlineData("--web-api")]
    public void Anything_else_is_a_bad_command_line(string line) => Assert.Null(LaunchOptions.Parse(line.Split(' ')));
}

namespace Morvane.Desktop.Tests.Hosting;

public class ServerFlagTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", null)]
    [InlineData("https://scores.example.org/game/", null)]
    [InlineData("ftp://scores.example.org", "--server must be an http or https address (is 'ftp://scores.example.org')")]
    [InlineData("scores.example.org", "--server must be an http or https address (is 'scores.example.org')")]
    public void The_server_flag_takes_an_http_or_https_address(string value, string? problem)
    {
        var options = DesktopOptions.Parse(new[] { "--server", value }, out var error);

        Assert.Equal(problem, error);
        Assert.Equal(problem == null ? new Uri(value) : null, options?.ServerUrl);
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>(), out _)!.ServerUrl);
    }
}

namespace Morvane.Desktop.Tests.Hosting;

public class AdsFlagTests
{
    [Fact]
    public void The_ads_switches_are_kept_for_the_game_and_a_bad_one_is_named()
    {
        Assert.Equal("demo,share=0.5", DesktopOptions.Parse(new[] { "--ads", "demo,share=0.5" }, out _)!.Ads);
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>(), out _)!.Ads);

        Assert.Null(DesktopOptions.Parse(new[] { "--ads", "fast,slow" }, out var error));
        Assert.Equal("--ads takes demo, fail, fast, share=X, display=X (X from 0 to 1), comma-separated (not 'slow')", error);
    }
}

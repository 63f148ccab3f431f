namespace Morvane.Desktop.Tests.Hosting;

public class BotViewFlagTests
{
    [Theory]
    [InlineData(new[] { "--bot-view" }, true)]
    [InlineData(new[] { "--bot-view", "--seed", "3" }, true)]
    [InlineData(new[] { "--seed", "3", "--bot-view", "--frames", "10" }, true)]
    [InlineData(new[] { "--seed", "3" }, false)]
    public void The_bot_view_switch_takes_no_value_and_may_stand_anywhere(string[] args, bool on)
    {
        var options = DesktopOptions.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(on, options!.BotView);
        if (args.Contains("--seed"))
            Assert.Equal(3, options.Seed);
    }

    [Theory]
    [InlineData(new[] { "--bot-view", "--bot-view" }, "--bot-view is given twice")]
    [InlineData(new[] { "--bot-view", "on" }, "unexpected argument 'on'")]
    public void A_misused_bot_view_switch_is_refused(string[] args, string expected)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }
}

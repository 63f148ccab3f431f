namespace Morvane.Desktop.Tests.Rendering;

public class NameLabelMatchTests
{
    [Fact]
    public void Early_in_a_real_match_every_name_is_16_pixels_high_at_1280x720_and_narrower_than_the_cap()
    {
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost(new HostOptions { Seed = 5, FrameSeconds = 1f / 64f });
        // A first run: the match opens under the name entry after the 1.5 s loading screen; OK
        // lets it run with the camera close in.
        PlayerData.InfinityCount = 0;
        var game = MorvaneGame.Build(host.Loop, host.Scene, withScreens: true);
        host.RunFrames(100);
        UIManager.Instance!.tutorialPanel!.buttonOK.onClick.Invoke();
        host.RunFrames(20);
        Assert.True(game.match.snakePlayer!.gameObject.activeInHierarchy);
        var camera = Camera.main!;
        var list = new DrawListBuilder(new AtlasIndex());

        list.Build(host.Scene, camera, 1280, 720);

        var labels = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var command = list[i];
            if (command.Kind != DrawKind.Text)
                continue;
            labels++;
            var name = ((WorldText)command.Source).text;
            // 24 px at 1080p is 16 px at 720p; 200 px at 1080p is 133.3 px.
            Assert.True(Math.Abs(command.Height - 16f) < 0.01f, $"'{name}' is {command.Height} px high at camera size {camera.orthographicSize}");
            Assert.True(command.Width <= 200f * 720f / 1080f + 0.01f, $"'{name}' is {command.Width} px wide");
        }
        Assert.True(labels > 0, "the player's name at least is in view");
    }
}

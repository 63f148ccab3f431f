using System.Globalization;
using Morvane.Desktop;
using Morvane.Engine;

namespace Morvane.Bench;

/// <summary>
/// <c>-- render-window [frames] [last-frame.png]</c>: the render bench's full arena (50 snakes of 100 segments,
/// 2,000 pellets) drawn in the real game window at 1920x1080 with the game's HUD over it. The
/// game is built as on a first start (its match, HUD and name dialog, a fresh profile), and the
/// demo's pellets and wandering snakes join its world, seen by the match camera. The window's
/// frame summary (--frame-stats) is the figure: run it under xvfb-run for software GL.
/// </summary>
internal static class RenderWindowProbe
{
    private const int DefaultFrames = 3720;

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultFrames;
        var profile = Directory.CreateTempSubdirectory("morvane-render-window");
        try
        {
            var options = new DesktopOptions
            {
                Size = (1920, 1080), Seed = 11, Frames = frames, ProfileDir = profile.FullName, FrameStats = true,
                ScreenshotPath = args.Length > 2 ? args[2] : null,
            };
            using var host = new DesktopHost(options);
            return host.Run((h, content) =>
            {
                var game = MorvaneGame.Build(h.Loop, h.Scene, content, withScreens: true);
                h.AfterFirstFrame(game.PrewarmPools);
                DemoScene.AddField(content, Mode.Infinity, new DemoScene.Settings(50, 100, 100, 2000));
            });
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }
}

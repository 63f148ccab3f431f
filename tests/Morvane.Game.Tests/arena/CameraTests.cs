/*
 * Checks how the arena camera picks its half-height from the screen's shape, refits when that
 * shape changes and eases towards a target as the player grows or dies. Each test builds its own
 * GameWorld and drives the match's camBackgroundScale directly or through host steps. Results are
 * read from two places that have to agree: startSize or targetSize on the scaler, and
 * orthographicSize on the arena camera.
 */
namespace Morvane.Tests.Arena;

public class CameraTests
{
    /// <summary>
    /// On 1080 x 1920, a width of 10 needs a half-height of 10 * 1920 / 1080 / 2 = 8.89, and a
    /// height of 20 needs 10. With isMax the smaller one wins and the height is cropped; without it
    /// the larger one wins and 11.25 units of width show.
    /// </summary>
    [Theory]
    [InlineData(true, 8.9f)]
    [InlineData(false, 10f)]
    public void The_view_is_fitted_to_a_tall_screen_cropped_or_extended(bool isMax, float size)
    {
        using var world = new GameWorld();
        ((HeadlessDeviceServices)Device.services).SetScreenSize(1080, 1920);
        var camera = world.Match.camBackgroundScale;
        camera.size = new Vector2(10, 20);
        camera.isMax = isMax;

        camera.ScaleCamera();

        Assert.Equal(size, camera.startSize, 1);
        Assert.Equal(size, world.Game.arenaCamera.orthographicSize, 1);
    }

    [Fact]
    public void Turning_the_device_refits_the_base_size_at_once()
    {
        using var world = new GameWorld();
        var camera = world.Match.camBackgroundScale;
        camera.size = new Vector2(10, 20);
        // A size that neither fit gives, so equality after a single step proves that the refit is
        // written at once and not eased in.
        world.Game.arenaCamera.orthographicSize = 30;
        ((HeadlessDeviceServices)Device.services).SetScreenSize(720, 1280);
        world.Host.Step();
        Assert.True(camera.lastOrientation);
        Assert.Equal(10 * 1280f / 720 / 2, camera.startSize, 3);
        Assert.Equal(camera.startSize, world.Game.arenaCamera.orthographicSize);
    }

    [Fact]
    public void A_window_that_changes_shape_without_turning_refits_the_view_keeping_the_growth()
    {
        using var world = new GameWorld();
        var device = (HeadlessDeviceServices)Device.services;
        device.SetScreenSize(1280, 720);
        world.Game.StartMatch(Mode.Infinity);
        var player = world.Match.snakePlayer!;
        player.AddScore(3000);
        // The ease has to be over before grown is read, because the same-aspect check below
        // compares it exactly.
        world.Host.RunSeconds(3);
        var cam = world.Game.arenaCamera;
        var grown = cam.orthographicSize;
        // The designed 24 x 13.5 view on 16:9 shows 13.5 units of height.
        Assert.Equal(6.75f, world.Match.camBackgroundScale.startSize, 3);
        Assert.True(grown > 6.75f, "a grown snake sees more than the base view");

        // The same aspect larger: nothing to refit.
        device.SetScreenSize(1920, 1080);
        world.Host.Step();
        Assert.Equal(grown, cam.orthographicSize);

        // Wider, still landscape: the 24 units of width fill 1680 pixels, 720 of them show 10.29 units.
        device.SetScreenSize(1680, 720);
        world.Host.Step();

        Assert.Equal(24f * 720 / 1680 / 2, world.Match.camBackgroundScale.startSize, 3);
        // The base falls from 6.75 to 5.14, a factor of 0.762, and the grown size must fall by
        // that same factor.
        Assert.Equal(grown * (720f / 1680 * 24) / 13.5f, cam.orthographicSize, 2);
    }

    [Fact]
    public void The_death_zoom_never_reaches_past_the_active_area()
    {
        using var world = new GameWorld();
        ((HeadlessDeviceServices)Device.services).SetScreenSize(1080, 1920);
        world.Game.StartMatch(Mode.Infinity);
        var camera = world.Match.camBackgroundScale;
        camera.targetSize = 20;
        camera.ZoomCameraDie();
        // The limit is 21.375, above the 20 set before the call, so the zoom did widen the target
        // and ended at the limit.
        Assert.Equal(38f * 1080 / 1920, camera.targetSize, 2);
        world.Host.RunSeconds(5);
        Assert.Equal(camera.targetSize, world.Game.arenaCamera.orthographicSize, 2);
    }

    [Fact]
    public void Growth_eases_the_camera_out_without_overshooting()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var player = world.Match.snakePlayer!;
        var camera = world.Match.camBackgroundScale;
        var cam = world.Game.arenaCamera;
        // A bare arena, so that nothing the player eats moves the target during the ease.
        world.Game.foodManager.gameObject.SetActive(false);
        foreach (var pellet in world.ActivePellets())
            SmartPool.Instance!.Despawn(pellet.gameObject);
        var before = cam.orthographicSize;
        player.AddScore(1500);
        // Read before any frame runs, so AddScore itself has to move targetSize.
        var target = camera.targetSize;
        Assert.True(target > before, $"target {target} not above {before}");
        var last = before;
        for (var frame = 0; frame < 120; frame++)
        {
            world.Host.Step();
            Assert.True(cam.orthographicSize >= last - 1e-5f && cam.orthographicSize <= target + 1e-5f, $"frame {frame}: {cam.orthographicSize} after {last}, target {target}");
            last = cam.orthographicSize;
        }
        // Compared without tolerance: within 120 frames the ease must land on the target, not
        // merely approach it.
        Assert.Equal(target, cam.orthographicSize);
    }
}

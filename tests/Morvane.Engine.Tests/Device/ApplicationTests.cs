// Not ".Device": a namespace of that name would hide the Device facade from every test.
namespace Morvane.Engine.Tests.Devices;

/// <summary>
/// `Application` holds its state and events statically, so each test opens a `HeadlessHost` before
/// touching them and disposes it at the end.
/// </summary>
public class ApplicationTests
{
    [Fact]
    public void Pause_and_focus_listeners_hear_each_change_once()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        Application.pauseChanged.AddListener(paused => heard.Add("pause " + paused));
        Application.focusChanged.AddListener(focused => heard.Add("focus " + focused));

        // A fresh launch already counts as focused, so this call changes nothing and is absent
        // from the expected list. The repeated `RaisePause(true)` below is silent for the same
        // reason.
        Application.RaiseFocus(true);
        Application.RaiseFocus(false);
        Application.RaisePause(true);
        Application.RaisePause(true);
        Application.RaisePause(false);
        Application.RaiseFocus(true);

        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, heard);
        Assert.False(Application.isPaused);
        Assert.True(Application.isFocused);
    }

    [Fact]
    public void Quitting_is_heard_once_and_ends_play()
    {
        using var host = new HeadlessHost();
        var quits = 0;
        Application.quitting.AddListener(() => quits++);
        Application.SetPlaying(true);

        Application.RaiseQuitting();
        // The second raise must not reach the listener again, which keeps the count at 1.
        Application.RaiseQuitting();

        Assert.Equal(1, quits);
        Assert.False(Application.isPlaying);
    }

    [Fact]
    public void A_fresh_launch_forgets_listeners_and_settings_of_the_last_run()
    {
        var heard = 0;
        using (new HeadlessHost())
        {
            Application.pauseChanged.AddListener(_ => heard++);
            Application.quitting.AddListener(() => heard++);
            Application.targetFrameRate = 60;
            Application.SetPlaying(true);
            Application.RaisePause(true);
            Application.RaiseQuitting();
        }
        // One pause and one quit were heard in the first run.
        Assert.Equal(2, heard);

        // Both listeners from the first run would raise `heard` if they were still attached, so it
        // must stay at 2 after both events are raised again. The frame rate must be back at -1,
        // and playing and paused back at false.
        using (new HeadlessHost())
        {
            Assert.Equal((-1, false, false), (Application.targetFrameRate, Application.isPlaying, Application.isPaused));
            Application.RaisePause(true);
            Application.RaiseQuitting();
            Assert.Equal(2, heard);
        }
    }

    [Fact]
    public void Version_and_platform_come_from_the_device()
    {
        using var host = new HeadlessHost();
        // The services are swapped after the host is up, so the values must be those of the
        // services now installed.
        Device.Use(new HeadlessDeviceServices { AppVersion = "1.4.20", PlatformName = "Windows" });
        Assert.Equal(("1.4.20", "Windows"), (Application.version, Application.platform));
    }
}

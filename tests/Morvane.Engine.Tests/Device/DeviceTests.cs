/*
 * Checks the static `Device` facade: the stored identifier, the allow list that guards `OpenUrl`,
 * and the values passed through from the installed services. Each test opens a `HeadlessHost`
 * first, since the facade's services and allow list belong to the current launch. Identifier tests
 * go through the settings under `DeviceIdentifier.Key`, and `LogCapture` collects the warnings
 * that refusals and replacements must produce.
 */
using Morvane.Engine.Tests.Storage;

// Not ".Device": a namespace of that name would hide the Device facade from every test.
namespace Morvane.Engine.Tests.Devices;

public class DeviceTests
{
    private const string CommunityPage = "https://community.example.org/morvane";
    private const string StorePage = "market://details?id=org.example.morvane";

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_across_restarts_of_the_same_profile()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        string first;
        // The host is disposed before the store it uses, and the store is closed before the same
        // path is opened again. The second block therefore reads the identifier back from the
        // file, as a restart would.
        using (var store = SqliteSettingsStore.Open(path))
        using (new HeadlessHost(new HostOptions { Settings = store }))
        {
            first = Device.uniqueIdentifier;
            Assert.True(Guid.TryParseExact(first, "D", out _), first);
            Assert.Equal(first, Device.uniqueIdentifier);
            Assert.Equal(first, store.GetString(DeviceIdentifier.Key, ""));
        }
        using (var store = SqliteSettingsStore.Open(path))
        using (new HeadlessHost(new HostOptions { Settings = store }))
            Assert.Equal(first, Device.uniqueIdentifier);

        // This host is not given the store, so it has no access to the saved identifier and must
        // come up with a different one.
        using (new HeadlessHost())
            Assert.NotEqual(first, Device.uniqueIdentifier);
    }

    [Fact]
    public void A_stored_identifier_that_is_not_a_guid_is_replaced_with_a_warning()
    {
        using var host = new HeadlessHost();
        // Planted before the first read of `uniqueIdentifier`, because that read is what checks
        // the stored value and replaces it.
        StoredSettings.SetString(DeviceIdentifier.Key, "tester's phone");
        using var log = new LogCapture();

        var made = Device.uniqueIdentifier;

        Assert.True(Guid.TryParseExact(made, "D", out _), made);
        Assert.Equal(made, StoredSettings.GetString(DeviceIdentifier.Key));
        Assert.Equal(new[] { "Stored device identifier 'tester's phone' is not a GUID; making a new one" }, log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Matching is exact on the whole string: a trailing slash, an upper-case scheme, an added
    /// query or a missing path each make an allowed address fail.
    /// </summary>
    [Theory]
    [InlineData(CommunityPage, true)]
    [InlineData(StorePage, true)]
    [InlineData(CommunityPage + "/", false)]
    [InlineData("HTTPS://community.example.org/morvane", false)]
    [InlineData(CommunityPage + "?next=https://elsewhere.example.net", false)]
    [InlineData("https://community.example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Only_addresses_on_the_allow_list_are_opened(string address, bool opens)
    {
        using var host = new HeadlessHost();
        var device = (HeadlessDeviceServices)Device.services;
        Device.SetAllowedUrls(new[] { CommunityPage, StorePage });
        using var log = new LogCapture();

        Assert.Equal(opens, Device.OpenUrl(address));

        Assert.Equal(opens ? new[] { address } : Array.Empty<string>(), device.OpenedUrls);
        // A refused address leaves the device's list of opened addresses empty and logs exactly
        // one warning that quotes it; an allowed one logs none.
        var warnings = opens ? Array.Empty<string>() : new[] { $"Not opening '{address}': it is not one of the allowed addresses" };
        Assert.Equal(warnings, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_allow_list_takes_only_absolute_addresses_and_a_fresh_launch_empties_it()
    {
        using (new HeadlessHost())
        {
            Device.SetAllowedUrls(new[] { CommunityPage });
            // One relative address makes the whole call fail and leaves the earlier list in force:
            // the community page stays allowed, and the valid store page from the refused list is
            // not taken over.
            Assert.Throws<ArgumentException>(() => Device.SetAllowedUrls(new[] { StorePage, "community.example.org/morvane" }));
            Assert.True(Device.IsUrlAllowed(CommunityPage));
            Assert.False(Device.IsUrlAllowed(StorePage));
        }
        using (new HeadlessHost())
        {
            // The list set under the previous host is gone, so the address allowed there is now
            // refused.
            Assert.False(Device.IsUrlAllowed(CommunityPage));
            Assert.False(Device.OpenUrl(CommunityPage));
        }
    }

    [Fact]
    public void The_facade_answers_from_the_installed_services()
    {
        using var host = new HeadlessHost();
        var device = new HeadlessDeviceServices { AppVersion = "1.4.2", PlatformName = "Linux" };
        Device.Use(device);

        Device.clipboard = "copied id";
        Device.Vibrate();
        Device.Vibrate();
        device.SetScreenSize(1080, 2340);

        Assert.Equal("copied id", device.Clipboard);
        Assert.Equal(2, device.VibrateCount);
        Assert.Equal(("1.4.2", "Linux"), (Device.appVersion, Device.platform));
        Assert.Equal((1080, 2340), (Device.screenWidth, Device.screenHeight));
        // Until a safe area is set, it covers the full screen size given above.
        Assert.Equal(new Rect(0, 0, 1080, 2340), Device.safeArea);

        // Leaves out 102 at the low end of y and 96 at the high end (2340 - 2244), and the facade
        // must report the new edges at once.
        device.SafeArea = Rect.MinMaxRect(0, 102, 1080, 2244);
        Assert.Equal((102f, 2244f), (Device.safeArea.yMin, Device.safeArea.yMax));
    }
}

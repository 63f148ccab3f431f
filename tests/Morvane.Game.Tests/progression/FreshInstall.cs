namespace Morvane.Tests.Progression;

/// <summary>A first launch on an empty profile, with the wall clock pinned and moved by hand.</summary>
internal sealed class FreshInstall : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 10, 15, 0, 0, DateTimeKind.Local);

    private readonly TimeZoneInfo? zone;
    private HeadlessHost host;

    public FreshInstall(DateTime? start = null, TimeZoneInfo? zone = null)
    {
        this.zone = zone;
        now = start ?? Start;
        host = Launch();
    }

    public DateTime now;

    public KeyRecordingStore Store { get; } = new();

    public void Advance(TimeSpan by) => now += by;

    /// <summary>Quits and starts again on the same profile.</summary>
    public void Relaunch()
    {
        host.Dispose();
        host = Launch();
    }

    public void Dispose() => host.Dispose();

    private HeadlessHost Launch()
    {
        var launched = new HeadlessHost(new HostOptions { Settings = Store });
        GameClock.Use(() => now, zone);
        return launched;
    }
}

namespace Morvane.ArenaLoad;

/// <summary>
/// What one headless client knows: the tracks of the snakes it has seen (for interpolation and
/// bodies) and the newest snapshot, fed from every arrival.
/// </summary>
public sealed class ClientPicture
{
    public readonly SnakeTrack[] tracks = new SnakeTrack[256];
    public readonly SnapshotClock clock = new();

    public SnapshotFrame? latest;

    /// <summary>Off, only the newest snapshot is kept: enough for a scripted player, and cheap in numbers.</summary>
    public bool keepTracks = true;

    public void Observe(SnapshotFrame frame, double arrival)
    {
        latest = frame;
        if (!keepTracks)
            return;
        clock.Observe(frame.tick, arrival);
        foreach (ref readonly var s in frame.Snakes)
        {
            var track = tracks[s.id] ??= new SnakeTrack();
            track.Observe(frame.tick, s);
        }
    }

    /// <summary>The own snake's state, or null while it waits for a revive.</summary>
    public SnakeState? Own
    {
        get
        {
            if (latest == null || latest.ownId == 255)
                return null;
            var at = latest.IndexOf(latest.ownId);
            return at < 0 ? null : latest[at];
        }
    }
}

namespace Morvane;

/// <summary>
/// The last few snapshots of one client, kept as baselines: the server keeps what it sent, the
/// client what it decoded. Frames are made once and reused oldest first.
/// </summary>
public sealed class SnapshotHistory
{
    private readonly SnapshotFrame[] frames;
    private int next;

    public SnapshotHistory(int size)
    {
        frames = new SnapshotFrame[size];
        for (var i = 0; i < size; i++)
            frames[i] = new SnapshotFrame();
    }

    /// <summary>The frame to fill next (the oldest one), cleared.</summary>
    public SnapshotFrame Next()
    {
        var frame = frames[next];
        next = (next + 1) % frames.Length;
        frame.Clear();
        return frame;
    }

    /// <summary>The frame of <paramref name="tick"/>, if it is still kept.</summary>
    public SnapshotFrame? Find(uint tick)
    {
        if (tick == 0)
            return null;
        foreach (var frame in frames)
        {
            if (frame.tick == tick)
                return frame;
        }
        return null;
    }

    /// <summary>The kept frame whose tick ends in these 16 bits (an input's acknowledgement).</summary>
    public SnapshotFrame? FindByLowBits(ushort tickLow)
    {
        if (tickLow == 0)
            return null;
        SnapshotFrame? newest = null;
        foreach (var frame in frames)
        {
            if (frame.tick != 0 && (ushort)frame.tick == tickLow && (newest == null || frame.tick > newest.tick))
                newest = frame;
        }
        return newest;
    }

    public void Forget()
    {
        foreach (var frame in frames)
            frame.Clear();
    }
}

namespace Morvane;

/// <summary>
/// Once a second: every living snake as a minimap dot (a byte a coordinate across the arena) and
/// the ten best scores. Made once and refilled.
/// </summary>
public sealed class ArenaSummary
{
    public const int TopCount = 10;

    // The arena spans −80..80 on both axes; a dot is 160/255 of a unit wide.
    private const float Span = 160f;

    public readonly (byte id, byte x, byte y)[] dots = new (byte, byte, byte)[SnapshotFrame.MaxSnakes];
    public readonly (byte id, int score)[] top = new (byte, int)[TopCount];
    public int dotCount;
    public int topCount;

    public static byte Coarse(float v) => (byte)Math.Clamp(MathF.Round((v + Span / 2) / Span * 255f), 0, 255);

    public static float Fine(byte v) => v / 255f * Span - Span / 2;

    public void Write(WireWriter w)
    {
        w.Byte((byte)ArenaMessage.Summary);
        w.Byte((byte)dotCount);
        for (var i = 0; i < dotCount; i++)
        {
            w.Byte(dots[i].id);
            w.Byte(dots[i].x);
            w.Byte(dots[i].y);
        }
        w.Byte((byte)topCount);
        for (var i = 0; i < topCount; i++)
        {
            w.Byte(top[i].id);
            w.VarInt(top[i].score);
        }
    }

    public bool TryRead(ref WireReader r)
    {
        dotCount = r.Byte();
        if (dotCount > dots.Length)
            return false;
        for (var i = 0; i < dotCount; i++)
            dots[i] = (r.Byte(), r.Byte(), r.Byte());
        topCount = r.Byte();
        if (topCount > TopCount)
            return false;
        for (var i = 0; i < topCount; i++)
            top[i] = (r.Byte(), r.VarInt());
        return r.doneCleanly;
    }
}

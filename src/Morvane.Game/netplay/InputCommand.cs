namespace Morvane;

/// <summary>
/// One input of a client, 20 a second: its number, the newest snapshot it holds (the server's
/// baseline for the next delta), the heading it steers toward, sprint, and a two-bit press
/// counter per power-up, so a press survives the loss of the packet that first carried it.
/// </summary>
public struct InputCommand
{
    public const int Size = 9;

    public ushort sequence;

    /// <summary>The low 16 bits of the newest snapshot's tick; 0 before the first.</summary>
    public ushort ackTick;

    /// <summary>The heading in 65536 steps a turn, counter-clockwise from +y (the head's up).</summary>
    public ushort heading;

    public bool sprint;

    /// <summary>Bits 2k..2k+1 count the presses of power-up k, modulo 4.</summary>
    public byte presses;

    public static ushort HeadingOf(Vector2 direction)
    {
        var degrees = MathF.Atan2(-direction.X, direction.Y) * (180f / MathF.PI);
        var turns = degrees / 360f;
        turns -= MathF.Floor(turns);
        return (ushort)((int)MathF.Round(turns * 65536f) & 0xFFFF);
    }

    /// <summary><paramref name="direction"/> as the arena reads it back from an input (zero stays zero).</summary>
    public static Vector2 Decoded(Vector2 direction) =>
        direction.LengthSquared() > 1e-10f ? new InputCommand { heading = HeadingOf(direction) }.Direction : Vector2.Zero;

    /// <summary>The unit direction of <see cref="heading"/>.</summary>
    public readonly Vector2 Direction
    {
        get
        {
            var radians = heading * (2 * MathF.PI / 65536f);
            return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        }
    }

    public readonly int PressCount(Powerup kind) => (presses >> (2 * (int)kind)) & 3;

    /// <summary>One more press of <paramref name="kind"/>.</summary>
    public void Press(Powerup kind)
    {
        var shift = 2 * (int)kind;
        var count = (PressCount(kind) + 1) & 3;
        presses = (byte)((presses & ~(3 << shift)) | (count << shift));
    }

    public readonly void Write(WireWriter w)
    {
        w.Byte((byte)ArenaMessage.Input);
        w.UShort(sequence);
        w.UShort(ackTick);
        w.UShort(heading);
        w.Bool(sprint);
        w.Byte(presses);
    }

    /// <summary>Reads the body after the kind byte; false when it is not exactly one input.</summary>
    public static bool TryRead(ref WireReader r, out InputCommand input)
    {
        input = new InputCommand
        {
            sequence = r.UShort(),
            ackTick = r.UShort(),
            heading = r.UShort(),
            sprint = r.Bool(),
            presses = r.Byte(),
        };
        return r.doneCleanly;
    }
}

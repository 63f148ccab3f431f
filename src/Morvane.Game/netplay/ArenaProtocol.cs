namespace Morvane;

/// <summary>
/// The fixed numbers of the arena protocol that both ends must agree on: the version spoken in
/// the handshake, the rates and the quantisation of what travels (docs/online.md).
/// </summary>
public static class ArenaProtocol
{
    /// <summary>Raised whenever a message changes shape; a client of another version is refused.</summary>
    public const ushort Version = 2;

    /// <summary>The arena's fixed tick: the agents' 0.02 s clock.</summary>
    public const int TickRate = 50;

    public const float TickSeconds = 1f / TickRate;

    /// <summary>A snapshot every second tick: 25 a second.</summary>
    public const int SnapshotEveryTicks = 2;

    /// <summary>The minimap and top-10 summary, once a second.</summary>
    public const int SummaryEveryTicks = TickRate;

    /// <summary>
    /// How often a client sends its input: 20 datagrams a second keep the upload within 8 kbit/s
    /// with the UDP/IP headers; the own snake is predicted from the same inputs, so the rate
    /// changes only how soon the arena hears a turn.
    /// </summary>
    public const int InputRate = 20;

    /// <summary>Positions travel in 1/64 of a world unit.</summary>
    public const float PositionScale = 64f;

    /// <summary>Other snakes' headings travel in 256 steps a turn, the player's own input in 65536.</summary>
    public const int HeadingSteps = 256;

    /// <summary>Snapshots the server keeps per client as possible baselines; an older ack means a full state.</summary>
    public const int BaselineWindow = 32;

    /// <summary>Snapshots a client keeps decoded, so any baseline the server may pick is still there.</summary>
    public const int ClientHistory = 64;

    /// <summary>The most inputs a client may send in a second before the rest are dropped as a flood.</summary>
    public const int MaxInputsPerSecond = 60;

    /// <summary>The longest payload either side accepts; anything longer is dropped as oversized.</summary>
    public const int MaxPayload = 1200;

    /// <summary>The view a snapshot covers around a head, before growth and zoom: the designed camera rectangle's half.</summary>
    public static readonly Vector2 ViewHalfExtent = new(12f, 6.75f);

    /// <summary>What a snapshot adds around the view, so snakes entering it are known before they show.</summary>
    public const float ViewMargin = 4f;

    /// <summary>How long a connection may stay silent before either end counts it gone.</summary>
    public const int TimeoutMilliseconds = 5000;

    public static short QuantisePosition(float v) =>
        (short)Math.Clamp(MathF.Round(v * PositionScale), short.MinValue, short.MaxValue);

    public static float Position(int q) => q / PositionScale;

    /// <summary>An angle in degrees (any range) as one of 256 steps.</summary>
    public static byte QuantiseHeading(float degrees)
    {
        var turns = degrees / 360f;
        turns -= MathF.Floor(turns);
        return (byte)((int)MathF.Round(turns * HeadingSteps) & (HeadingSteps - 1));
    }

    public static float Heading(byte q) => q * 360f / HeadingSteps;
}

namespace Morvane;

/// <summary>The fields a delta entry of a snake carries: those that changed since the baseline.</summary>
[Flags]
public enum SnakeFields : byte
{
    None = 0,
    Position = 1,
    Heading = 2,
    Flags = 4,
    Size = 8,
    All = Position | Heading | Flags | Size,
}

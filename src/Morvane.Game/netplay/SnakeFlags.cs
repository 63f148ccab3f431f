namespace Morvane;

/// <summary>What a snapshot says about a snake's look beyond its place.</summary>
[Flags]
public enum SnakeFlags : byte
{
    None = 0,
    Sprint = 1,
    Invulnerable = 2,
    Speed = 4,
    Magnet = 8,
    XFood = 16,
    Zoom = 32,
    Leader = 64,
}

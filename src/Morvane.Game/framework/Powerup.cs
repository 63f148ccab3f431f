namespace Morvane;

/// <summary>The four timed power-ups.</summary>
public enum Powerup
{
    Speed = 0,
    Magnet = 1,
    XFood = 2,
    Zoom = 3,
}

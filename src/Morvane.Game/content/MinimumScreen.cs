namespace Morvane;

/// <summary>
/// The smallest window the game's screens are built for: the HUD's 1920×1080 design at half
/// size, where its smallest captions are still about 12 pixels high. The desktop window refuses
/// to be made smaller.
/// </summary>
public static class MinimumScreen
{
    public const int Width = 960;
    public const int Height = 540;
}

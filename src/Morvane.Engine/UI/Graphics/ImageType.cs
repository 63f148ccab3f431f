namespace Morvane.Engine;

/// <summary>How an <see cref="Image"/> spreads its sprite over the rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the whole rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the border keeps its size, the middle stretches (rounded panels).</summary>
    Sliced,

    /// <summary>Partly shown, by <see cref="Image.fillAmount"/> and <see cref="Image.fillMethod"/> (bars, timers).</summary>
    Filled,
}

namespace Morvane.Engine;

/// <summary>
/// Something that keeps part of what is drawn in its own flat data and writes it to the scene's
/// transforms only when a host is about to draw: a host that never draws (headless play,
/// training) never pays for it.
/// </summary>
public interface IDrawPreparation
{
    /// <summary>Brings the transforms this object owns up to date for drawing.</summary>
    void PrepareToDraw();
}

namespace Morvane.Desktop;

/// <summary>
/// Decides whether a frame may go undrawn: when it would draw exactly what the frame on screen
/// shows, the window keeps showing that one (a still menu then costs no drawing at all). Every
/// <see cref="RedrawEvery"/>-th frame is drawn regardless, so a window uncovered or damaged by
/// another one is painted again within a fraction of a second.
/// </summary>
internal sealed class StillFrames
{
    /// <summary>Frames in a row that may be left undrawn before one is drawn anyway.</summary>
    public const int RedrawEvery = 30;

    private ulong shown;
    private bool anyShown;
    private int skippedInARow;

    /// <summary>Frames left undrawn since the start.</summary>
    public long Skipped { get; private set; }

    /// <summary>Whether the frame with <paramref name="signature"/> may be left undrawn; when not, it counts as the one on screen.</summary>
    public bool CanSkip(ulong signature)
    {
        if (anyShown && signature == shown && skippedInARow < RedrawEvery - 1)
        {
            skippedInARow++;
            Skipped++;
            return true;
        }
        shown = signature;
        anyShown = true;
        skippedInARow = 0;
        return false;
    }
}

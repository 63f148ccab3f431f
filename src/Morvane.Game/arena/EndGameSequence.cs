using System.Collections;

namespace Morvane;

/// <summary>
/// The end-of-match routine as one reusable enumerator: the player dies every few seconds in an
/// endless match, and a fresh iterator per death would be garbage each time. Step one sorts the
/// ranking, hides the HUD and zooms out, then waits; step two opens the revive or result screen.
/// </summary>
internal sealed class EndGameSequence : IEnumerator
{
    private readonly MatchEnd match;
    private int step;
    private UIManager? screens;

    public EndGameSequence(MatchEnd match) => this.match = match;

    public object? Current { get; private set; }

    public EndGameSequence Restart()
    {
        step = 0;
        Current = null;
        screens = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (step++)
        {
            case 0:
                screens = UIManager.Instance;
                Current = match.BeginEndGame(screens);
                return true;
            case 1:
                Current = null;
                match.FinishEndGame(screens);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Restart();
}

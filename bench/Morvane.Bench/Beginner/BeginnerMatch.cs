namespace Morvane.Bench.Beginner;

/// <summary>
/// How one of a new player's matches went: the seconds of match time from the moment the player
/// could steer to the death (or to the cap), and what the head ran into.
/// </summary>
/// <param name="secondsAlive">Scaled seconds in control, at most the cap.</param>
/// <param name="reachedCap">Still alive at the cap: the figure is a lower bound.</param>
/// <param name="killer">The bot whose body the head touched; null for the border or the cap.</param>
/// <param name="killerStrength">That bot's strength in force (0 to 1) when it killed.</param>
/// <param name="killerSeconds">How long that bot had been on the floor since its last start.</param>
internal sealed record BeginnerMatch(float secondsAlive, bool reachedCap, string? killer, float killerStrength, float killerSeconds);

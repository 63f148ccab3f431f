namespace Morvane;

/// <summary>
/// A profile's first matches are gentler, so that a new player learns to steer before meeting
/// the whole arena (bench/README.md has the measurements behind each rule). Only these matches
/// change; every later one plays by the usual rules, draw for draw, and so does every match
/// without a local player (training, online arenas):
/// - the start grid gives the player a cell away from the arena's edge and leaves the eight
///   cells around it empty;
/// - the player's protection starts over when the match starts counting, so the loading
///   screen no longer eats into it (the name dialog freezes the match anyway);
/// - the density rule rests: no bot is brought into view around the player, frozen or not;
///   bots only come into view by moving or as the camera moves;
/// - bots play at the low end of the strength range (<see cref="BotPopulation.BEGINNER_STRENGTH_CEILING"/>),
///   and the player's rank does not lift them;
/// - a bot that starts again faces the arena's centre, never the player.
/// A replay records whether its match ran under these rules and plays it back under them.
/// </summary>
public static class BeginnerRules
{
    /// <summary>How many of a profile's first matches (of any mode) run under these rules.</summary>
    public const int FIRST_MATCHES = 3;

    /// <summary>Whether a match set up after <paramref name="matchesPlayed"/> counted matches runs under these rules.</summary>
    public static bool AppliesAfter(int matchesPlayed) => matchesPlayed < FIRST_MATCHES;
}

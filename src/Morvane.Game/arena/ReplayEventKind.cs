namespace Morvane;

/// <summary>What the player did in a match beyond steering: the presses that change the match.</summary>
public enum ReplayEventKind
{
    /// <summary>A power-up used from stock on the HUD.</summary>
    Powerup = 0,

    /// <summary>A revive granted (free, for coins or after a video).</summary>
    Revive = 1,

    /// <summary>The revive declined: the result opens.</summary>
    Decline = 2,

    /// <summary>The first run's name dialog confirmed: the match runs and the HUD shows.</summary>
    NameConfirmed = 3,
}

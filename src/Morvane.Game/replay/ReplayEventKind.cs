namespace Morvane;

/// <summary>What the player did in a match beyond steering: the presses that change the match.</summary>
public enum ReplayEventKind
{
    /// <summary>A power-up used from stock on the HUD.</summary>
    Powerup = 0,

    /// <summary>The player's snake revived (free, for coins, after a video, or by a tool).</summary>
    Revive = 1,

    /// <summary>The revive declined: the result opens.</summary>
    Decline = 2,

    /// <summary>The first run's name dialog confirmed: the match runs and the HUD shows.</summary>
    NameConfirmed = 3,

    /// <summary>The HUD shown again over a revived match (its ranking starts over at once).</summary>
    HudShown = 4,

    /// <summary>The player left the match from the pause card: the result opens at once.</summary>
    Left = 5,
}

namespace Morvane;

/// <summary>
/// What moves a match's snakes, food and scores every frame: the match simulated here
/// (<see cref="MatchFrameLoop"/>) or one mirrored from an online arena (<see cref="MirroredMatch"/>).
/// The match manager, the camera, the HUD, the minimap and the top-10 read the same snakes
/// either way; only this seam knows where their state comes from.
/// </summary>
public interface IMatchSource
{
    /// <summary>The match's snakes are set up (its object was enabled).</summary>
    void Begin()
    {
    }

    /// <summary>One frame of <paramref name="dt"/> seconds of scaled time.</summary>
    void Run(float dt);

    /// <summary>The match is switched off (the player left it).</summary>
    void End()
    {
    }

    /// <summary>Whether the player may pause: a mirrored match runs on the arena's clock.</summary>
    bool canPause => true;

    /// <summary>Whether the arena posts the player's result to the rankings, so the client does not upload it itself.</summary>
    bool postsResult => false;

    /// <summary>The player accepted a revive; true when the source takes it (the arena brings the snake back).</summary>
    bool TakeRevive() => false;

    /// <summary>The player pressed a power-up; true when the source takes the press (the arena uses it from what the player brought).</summary>
    bool TakePowerup(Powerup kind) => false;

    /// <summary>The player's result opened: the match is over for the player.</summary>
    void Settled()
    {
    }
}

namespace Morvane;

/// <summary>
/// Steers a snake that neither the local player's input nor a bot driver steers: a player of an
/// online arena, whose input arrives from the network. The match asks it for the heading before
/// the snake moves and hands it the snake's death, since such a snake is neither revived like a
/// bot nor ends the match like the local player.
/// </summary>
public interface ISnakeSteering
{
    /// <summary>Called once a frame, before the snake moves: set its heading and sprint.</summary>
    void Steer(SnakeController snake);

    /// <summary>The snake died (its body already scattered); what follows is the owner's business.</summary>
    void Died(SnakeController snake);
}

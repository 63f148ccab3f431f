namespace Morvane;

/// <summary>What one cell of a bot's perception grid holds, as the bot view colours it.</summary>
public enum PerceivedCell
{
    Free,
    Outside,
    Body,
    Food,
    /// <summary>The mark one unit ahead of another snake's head (10 in the grid).</summary>
    Mark,
}

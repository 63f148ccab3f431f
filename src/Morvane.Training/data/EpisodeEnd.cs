namespace Morvane.Training;

/// <summary>What follows a recorded decision of a bot.</summary>
public enum EpisodeEnd : byte
{
    /// <summary>The bot's next recorded decision continues the episode.</summary>
    None = 0,

    /// <summary>The bot died before its next decision: nothing follows.</summary>
    Death = 1,

    /// <summary>
    /// The record ends without the bot's fault (the arena's time ran out, or the training rule
    /// forced a death): what would follow is estimated by the value of this state.
    /// </summary>
    Cut = 2,
}

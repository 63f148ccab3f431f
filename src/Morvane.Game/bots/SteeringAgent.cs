using Morvane.Agents;

namespace Morvane;

/// <summary>
/// What the drivers that steer by one turning value share: the value and when it last changed
/// side, the score of the episode, and the cost of turning back soon after a change.
/// </summary>
public abstract class SteeringAgent : Agent
{
    public SnakeController snakeController = null!;
    public LayerMask layerDetect;
    public float lastRotate;
    public float rotate;
    public float lastTimeChangeDirect;
    public float currentScore;

    /// <summary>An episode starts straight ahead, with the reversal clock at now and no score.</summary>
    protected void ResetSteering()
    {
        rotate = lastRotate = 0;
        lastTimeChangeDirect = Time.time;
        currentScore = 0;
    }

    /// <summary>
    /// Turning to the other side than the last value costs <paramref name="penalty"/> at once after
    /// the previous change, nothing once <paramref name="window"/> seconds have passed, and
    /// restarts the clock, <paramref name="stampEarly"/> seconds before now.
    /// </summary>
    protected void PayForReversal(float r, float penalty, float window, float stampEarly)
    {
        if (r * lastRotate >= 0)
            return;
        var now = Time.time;
        AddReward(-penalty * (1 - Mathf.Clamp01((now - lastTimeChangeDirect) / window)));
        lastTimeChangeDirect = now - stampEarly;
    }

    /// <summary>
    /// Food gained is paid ten times its score. In training an episode past 100 points ends,
    /// and about one time in seven the bot is made to die with it, so training also sees
    /// deaths of large snakes.
    /// </summary>
    protected void PayForScoreAndEndFullEpisodes(float score, bool training)
    {
        if (score > 0)
        {
            currentScore += score;
            AddReward(10 * score);
        }
        if (!training || currentScore <= 100)
            return;
        EndEpisode();
        currentScore = 0;
        if (GameRandom.Range(0, 100) <= 14)
            snakeController.forceDie = true;
    }
}

/*
 * Drives a snake with one continuous steering action and feeds its observations from a grid that
 * is rebuilt each time they are collected. Awake has to run first, since it creates the grid and
 * hooks AddScore and Die to the snake. Both callbacks share currentScore: AddScore raises it and
 * Die charges it as a penalty.
 */
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// An earlier driver on the turning grid (outside −0.1, food scaled by 10): it counts every
/// score change, ends its episode after 50 points in any behaviour type and on death, and
/// never sprints.
/// </summary>
public sealed class SnakeAgent5 : SteeringAgent
{
    public const int ObservationSize = 901;
    public const float SUB_REWARD_CHANGE_DIRECTION = 4;
    public const float TIME_CHANGE_DIRECT = 2;

    private TurningGrid grid = null!;

    public NativeArray<float> resultAI => grid.resultAI;

    protected override void Awake()
    {
        grid = new TurningGrid();
        snakeController.callbackChangeScore.AddListener(AddScore, null);
        snakeController.callbackDie.AddListener(Die, null);
    }

    protected override void OnDestroy() => grid.Dispose();

    public override void OnEpisodeBegin() => ResetSteering();

    public override void CollectObservations(VectorSensor sensor)
    {
        grid.Build(snakeController, -0.1f, layerDetect);
        // The sign gives the side of the last rotation and the size the time since
        // lastTimeChangeDirect: 1 second after it, with lastRotate negative, the value is -0.5.
        sensor.AddObservation((lastRotate < 0 ? -1 : 1) * Mathf.Clamp01((Time.time - lastTimeChangeDirect) * 0.5f));
        foreach (var v in grid.resultAI.AsSpan())
            sensor.AddObservation(v > 0 ? Math.Min(v / 10, 1) : v);
    }

    public override void OnActionReceived(ActionBuffers actions)
    {
        var r = actions.ContinuousActions[0];
        rotate = r;
        PayForReversal(r, SUB_REWARD_CHANGE_DIRECTION, TIME_CHANGE_DIRECT, 0);
        snakeController.SetAngle(r);
        lastRotate = r;
    }

    public void AddScore(float score)
    {
        currentScore += score;
        AddReward(10 * score);
        // A total of exactly 50 carries on; 49 plus 2 ends the episode.
        if (currentScore <= 50)
            return;
        EndEpisode();
        currentScore = 0;
    }

    public void Die()
    {
        AddReward(-currentScore);
        EndEpisode();
    }
}

/*
 * Steers a snake by one continuous action and decides its sprint while observing, not while
 * acting. Each CollectObservations call rebuilds the grid, reports the cells and the steering
 * state, then sets the sprint from what the grid shows. Rewards come from OnActionReceived and
 * from the two callbacks that Awake registers, with death charging currentScore.
 */
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// An earlier driver on the same turning grid as <see cref="SnakeAgent7"/>, without strength
/// scaling or enemy scalars: it pays for every steering effort and ends its episode on death.
/// </summary>
public sealed class SnakeAgent6 : SteeringAgent
{
    public const int ObservationSize = 950;
    public const float SUB_REWARD_CHANGE_DIRECTION = 5;
    public const float TIME_CHANGE_DIRECT = 3;

    private TurningGrid grid = null!;

    public NativeArray<float> resultAI => grid.resultAI;

    private bool isTraining => Parameters?.BehaviorType == BehaviorType.Default;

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
        grid.Build(snakeController, -0.2f, layerDetect);
        var cells = grid.resultAI.AsSpan();
        var n = 0;
        foreach (var v in cells)
        {
            // Counts raw values, before the division by 5 below; a cell of exactly 2 does not
            // count.
            n += v > 2 ? 1 : 0;
            sensor.AddObservation(v > 0 ? Math.Min(v / 5, 1) : v);
        }
        sensor.AddObservation((lastRotate < 0 ? -1 : 1) * Mathf.Clamp01((Time.time - lastTimeChangeDirect) / TIME_CHANGE_DIRECT));
        sensor.AddObservation(Mathf.Clamp01(snakeController.scaleSnake / 3));
        sensor.AddObservation(snakeController.isPushSpeed);
        sensor.AddObservation(lastRotate);
        // These 46 zeros and the four scalars above take 50 of the 950 inputs, which leaves 900
        // for the cells.
        for (var i = 0; i < 46; i++)
            sensor.AddObservation(0f);
        // Sprinting needs at least 11 cells above 2 as well as a positive first entry in
        // resultSnakeOther.
        snakeController.SetAddSpeed(n > 10 && grid.resultSnakeOther[0] > 0);
    }

    public override void OnActionReceived(ActionBuffers actions)
    {
        var r = actions.ContinuousActions[0];
        rotate = r;
        PayForReversal(r, SUB_REWARD_CHANGE_DIRECTION, TIME_CHANGE_DIRECT, 0.01f);
        AddReward(-0.5f * Math.Abs(r));
        snakeController.SetAngle(r);
        lastRotate = r;
    }

    public void AddScore(float score) => PayForScoreAndEndFullEpisodes(score, isTraining);

    public void Die()
    {
        // A forced death neither costs reward nor ends the episode here.
        if (snakeController.forceDie)
            return;
        AddReward(-currentScore);
        EndEpisode();
    }
}

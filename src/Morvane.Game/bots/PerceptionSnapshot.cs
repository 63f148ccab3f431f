namespace Morvane;

/// <summary>
/// One decision of a bot as its policy met it: the observation row the policy read, the grid
/// those observations were scaled from, where the head stood and faced, the action, the heading
/// that action set and the sprint rule's answer. Buffers are allocated once.
/// </summary>
public sealed class PerceptionSnapshot
{
    public readonly float[] observations = new float[SnakeAgent7.ObservationSize];
    public readonly float[] grid = new float[TurningGrid.CELLS];

    /// <summary>The head's position at the decision: the grid's centre.</summary>
    public Vector2 centre;

    /// <summary>The head's unit heading at the decision: the grid's rows run along it.</summary>
    public Vector2 heading;

    /// <summary>The unit heading the action steered toward.</summary>
    public Vector2 chosenHeading;

    public float action;
    public bool sprint;

    /// <summary>Decisions captured since the bot was picked; 0 while waiting for the first.</summary>
    public int decisions;

    /// <summary>Degrees from the heading to the chosen heading, positive to the left.</summary>
    public float turn => Mathf.SignedAngle(heading, chosenHeading);

    public void Clear() => decisions = 0;

    /// <summary>Copies what <paramref name="agent"/> saw and chose at the decision just delivered.</summary>
    public void Capture(SnakeAgent7 agent, ReadOnlySpan<float> observed, ReadOnlySpan<float> actions)
    {
        observed.CopyTo(observations);
        agent.resultAI.AsSpan().CopyTo(grid);
        var snake = agent.snakeController;
        centre = PerceptionRules.Flat(snake.headSnake.transform.position);
        heading = PerceptionRules.Heading(snake);
        chosenHeading = snake.target.LengthSquared() > 0 ? Vector2.Normalize(snake.target) : heading;
        action = actions.Length > 0 ? actions[0] : 0;
        sprint = agent.sprintChosen;
        decisions++;
    }
}

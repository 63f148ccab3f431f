using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>
/// Until the start-up screens exist, the window goes straight into an endless match: the
/// player's snake heads for the mouse pointer (or turns with the arrow keys / A and D),
/// sprints while the mouse button or space is held, and a new match starts after a death.
/// </summary>
internal sealed class MatchPilot : Behaviour
{
    private const float KeyboardTurnDegrees = 200f;
    private const float RestartSeconds = 2.5f;

    public MorvaneGame game = null!;
    public Mode mode;
    private float deadFor;

    public void Begin() => game.StartMatch(mode);

    protected override void Update()
    {
        var player = game.match.snakePlayer;
        if (player == null)
            return;
        if (!player.gameObject.activeSelf)
        {
            WaitAndRestart();
            return;
        }
        deadFor = 0;
        Steer(player);
        if (Input.GetMouseButton(0) || Input.GetKey(KeyCode.Space))
            player.AddSpeed();
        else
            player.StopSpeed();
    }

    private void WaitAndRestart()
    {
        deadFor += Time.unscaledDeltaTime;
        if (deadFor < RestartSeconds)
            return;
        deadFor = 0;
        game.LeaveMatch();
        game.StartMatch(mode);
    }

    private void Steer(SnakeController player)
    {
        var turn = 0f;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A))
            turn += 1;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D))
            turn -= 1;
        var head = player.headSnake.transform;
        if (turn != 0)
        {
            var heading = new Vector2(head.up.X, head.up.Y).Rotate(turn * KeyboardTurnDegrees * Time.deltaTime * 4);
            player.SetDirectionTarget(heading.X, heading.Y);
            return;
        }
        if (!Input.State.pointerPresent)
            return;
        var camera = game.arenaCamera;
        player.SetPosTarget(camera.ScreenToWorldPoint(Input.mousePosition));
    }
}

namespace Morvane;

// Desktop steering beyond the touch controls: the arrows or WASD point the snake toward a
// compass heading (diagonals with two keys), space sprints; a gamepad's left stick steers and its
// right trigger sprints. They act only while no touch runs, so a finger always wins.
public sealed partial class GameInput
{
    private const float StickDeadZone = 0.25f;
    private const float TriggerPressed = 0.5f;

    private bool keysSteering;
    private bool keysSprinting;

    private bool touchRunning => mouseOn || speedHeld;

    private void ReadKeys()
    {
        if (touchRunning)
        {
            // A touch took over: forget what the keys were doing without undoing the touch.
            keysSteering = false;
            keysSprinting = false;
            return;
        }
        var input = Input.State;
        SteerByPointer(input);
        SteerByKeys(input);
        SprintByKeys(input);
    }

    private void SteerByKeys(InputState input)
    {
        var heading = KeyHeading(input);
        if (heading == Vector2.Zero && input.gamepadConnected && input.gamepadLeftStick.LengthSquared() >= StickDeadZone * StickDeadZone)
            heading = input.gamepadLeftStick;
        if (heading != Vector2.Zero)
        {
            snake!.SetDirectionTarget(heading.X, heading.Y);
            keysSteering = true;
            KeysTookTheLead();
        }
        else if (keysSteering)
        {
            // Keys let go: keep straight on, as when a finger lifts (unless the pointer took over).
            if (!pointerSteering)
                snake!.NotSetTarget();
            keysSteering = false;
        }
    }

    private void SprintByKeys(InputState input)
    {
        var held = input.GetKey(KeyCode.Space) || pointerSprint || (input.gamepadConnected && input.gamepadRightTrigger >= TriggerPressed);
        if (held)
        {
            // Asked every frame, so a sprint held from a score of 0 starts once there is score to spend.
            AddSpeed();
            keysSprinting = true;
        }
        else if (keysSprinting)
        {
            StopSpeed();
            keysSprinting = false;
        }
        // The sprint button lights while any sprint is held, Space and the mouse as well as a touch.
        var lit = held || speedHeld;
        if (effectSpeedButton != null && effectSpeedButton.activeSelf != lit)
            effectSpeedButton.SetActive(lit);
    }

    private void ResetKeys()
    {
        keysSteering = false;
        keysSprinting = false;
    }

    private static Vector2 KeyHeading(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A))
            x -= 1;
        if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D))
            x += 1;
        if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W))
            y += 1;
        if (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.S))
            y -= 1;
        return new Vector2(x, y);
    }
}

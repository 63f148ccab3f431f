namespace Morvane;

// The desktop's own scheme (ControlSetting 3): the head turns toward the pointer without a click,
// within the snake's turn rate, and the left button held on the steering area (anywhere but a HUD
// button) sprints, as Space does. The steering area takes no touches here. The pointer leads only
// once it moves: a player steering with the keys is not pulled back by a mouse left lying still.
public sealed partial class GameInput
{
    /// <summary>The profile's control setting that selects mouse steering.</summary>
    public const int MouseScheme = 3;

    // Moves smaller than this (pixels) are a resting hand, not a wish to steer.
    private const float PointerMoveDeadZone = 2f;

    private Action? mouse;
    private bool pointerLeads;
    private bool pointerSprint;
    private Vector2 lastPointer;

    /// <summary>Whether the pointer steers the snake now (mouse scheme only).</summary>
    public bool pointerSteering => control == mouse && pointerLeads;

    private void BeginMouseScheme()
    {
        control = mouse;
        // Entering the match the pointer leads, wherever it rests: it is the player's hand.
        pointerLeads = Input.State.pointerPresent;
        pointerSprint = false;
        lastPointer = Input.mousePosition;
    }

    /// <summary>Steering-area events in the mouse scheme: the held left button sprints.</summary>
    private void ControlMouse() => pointerSprint = mouseType == MouseType.Down;

    /// <summary>Each frame in the mouse scheme: a moving pointer takes the lead, then the head aims at the point under it.</summary>
    private void SteerByPointer(InputState input)
    {
        if (control != mouse)
            return;
        var moved = Vector2.DistanceSquared(input.pointerPosition, lastPointer) >= PointerMoveDeadZone * PointerMoveDeadZone;
        lastPointer = input.pointerPosition;
        if (!input.pointerPresent)
            return;
        if (moved)
            pointerLeads = true;
        if (!pointerLeads)
            return;
        var view = cam ??= Camera.main;
        if (view != null)
            snake!.SetPosTarget(view.ScreenToWorldPoint(input.pointerPosition));
    }

    /// <summary>The keys took over steering: the pointer waits until it moves again.</summary>
    private void KeysTookTheLead() => pointerLeads = false;
}

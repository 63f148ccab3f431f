namespace Morvane;

/// <summary>
/// Turns the player's touches into steering and sprint requests for the player's snake. The
/// steering area runs one of the schemes of the profile's control setting (joystick, arrow,
/// follow, or the desktop's mouse steering, see GameInput.Mouse); the speed button sprints while held. The layout under <see cref="hand"/> is mirrored
/// for a left-handed player. On a desktop the mouse is the finger, and the keyboard and a gamepad
/// steer too whenever no touch is running (see GameInput.Keys).
/// </summary>
public sealed partial class GameInput : Behaviour
{
    // The rest marker sits this far below the knob's rest place, in the drawn layout.
    private const float RestToRadius = 1.5f;

    public EventTrigger eventTriggerSpeed = null!;
    public EventTrigger eventTriggerControl = null!;
    public GameObject? effectSpeedButton;
    public RectTransform bgControl = null!;
    public RectTransform dragControl = null!;
    public RectTransform defaultControl = null!;
    public Transform hand = null!;
    public RectTransform? canvasTransform;
    public Canvas? canvas;
    public Camera? cam;

    /// <summary>The SQUARE of the stick radius (compared with squared lengths).</summary>
    public float maxControll = 10;

    /// <summary>The stick radius in world units (multiplied into positions).</summary>
    public float sqrMaxControll;

    public Vector2 anchoredPos;
    public bool mouseOn;
    public Action? control;
    public Vector3 direc;
    public MouseType mouseType = MouseType.Up;
    public Vector2 positionDrag;

    private SnakeController? snake;

    // The stick radius in canvas units, taken from the layout once; the world radius follows the
    // canvas scale, so a resized window keeps the stick its drawn size.
    private float radiusInCanvas;
    private Action? joystick;
    private Action? arrow;
    private Action? follow;
    private Action? relayout;
    private EventRegistration<Action>? screenWatch;

    public SnakeController? snakeController
    {
        get => snake;
        set => snake = value;
    }

    /// <summary>Whether the speed button is held by the pointer.</summary>
    public bool speedHeld { get; private set; }

    protected override void Awake()
    {
        mouseType = MouseType.Up;
        joystick = ControlJoystick;
        arrow = ControlArrow;
        follow = ControlFollow;
        mouse = ControlMouse;
        relayout = OnScreenResized;
        eventTriggerSpeed.onPointerDown.AddListener(PressSpeed);
        eventTriggerSpeed.onPointerEnter.AddListener(PressSpeed);
        eventTriggerSpeed.onPointerUp.AddListener(ReleaseSpeed);
        eventTriggerSpeed.onPointerExit.AddListener(ReleaseSpeed);
        eventTriggerControl.onPointerDown.AddListener(PointerDown);
        eventTriggerControl.onPointerEnter.AddListener(PointerDown);
        eventTriggerControl.onDrag.AddListener(DragControl);
        eventTriggerControl.onPointerUp.AddListener(PointerUp);
        eventTriggerControl.onPointerExit.AddListener(PointerUp);
        canvas = GetComponentInParent<Canvas>();
        canvasTransform = canvas?.rectTransform;
        cam = Camera.main;
        var laidOut = dragControl.position - bgControl.position;
        maxControll = laidOut.LengthSquared();
        sqrMaxControll = MathF.Sqrt(maxControll);
        radiusInCanvas = sqrMaxControll / CanvasScale();
    }

    protected override void OnEnable()
    {
        screenWatch = UIScreen.sizeChanged.AddListener(relayout!, screenWatch);
        FitRadius();
        cam ??= Camera.main;
        mouseOn = false;
        mouseType = MouseType.Up;
        ResetKeys();
        bgControl.gameObject.SetActive(false);
        dragControl.gameObject.SetActive(false);
        hand.localScale = new Vector3(PlayerData.HandRightSetting ? 1 : -1, 1, 1);
        switch (PlayerData.ControlSetting)
        {
            case 1:
                DefaultPositionControl();
                control = arrow;
                break;
            case 2:
                control = follow;
                break;
            case MouseScheme:
                BeginMouseScheme();
                break;
            default:
                DefaultPositionControl();
                control = joystick;
                break;
        }
    }

    protected override void OnDisable()
    {
        if (screenWatch != null)
            UIScreen.sizeChanged.Remove(screenWatch);
        if (speedHeld)
            ReleaseSpeed(null);
        else if (keysSprinting)
            StopSpeed();
        mouseOn = false;
        pointerSprint = false;
        ResetKeys();
    }

    public void AddSpeed()
    {
        if (snake != null && snake.enabled)
            snake.AddSpeed();
    }

    public void StopSpeed()
    {
        if (snake != null && snake.enabled)
            snake.StopSpeed();
    }

    /// <summary>A screen point (pixels, origin bottom-left) in the coordinates of the canvas rectangle.</summary>
    public Vector2 ScreenToRectPos(Vector2 screen_pos)
    {
        if (canvasTransform == null)
        {
            anchoredPos = screen_pos;
            return anchoredPos;
        }
        // The game's canvases are screen overlays: canvas units relative to the canvas's centre.
        var origin = canvasTransform.position;
        var scale = canvasTransform.transform.lossyScale;
        anchoredPos = new Vector2((screen_pos.X - origin.X) / scale.X, (screen_pos.Y - origin.Y) / scale.Y);
        return anchoredPos;
    }

    protected override void LateUpdate()
    {
        if (snake == null || !snake.enabled)
            return;
        ReadKeys();
        UpdateIndicator();
    }

    /// <summary>The arrow scheme's indicator points along the steering vector, ahead of the head.</summary>
    private void UpdateIndicator()
    {
        var indicator = snake!.direction;
        if (indicator == null || !indicator.activeSelf)
            return;
        var target = snake.target;
        if (target.LengthSquared() < 1e-10f)
            return;
        var heading = Vector2.Normalize(target);
        indicator.transform.up = new Vector3(heading, 0);
        var reach = Math.Clamp(2 * new Vector2(direc.X, direc.Y).Length(), 1, 3);
        var head = snake.headSnake.transform.position;
        indicator.transform.position = new Vector3(head.X + heading.X * reach, head.Y + heading.Y * reach, head.Z);
    }

    private void PressSpeed(PointerEventData? _)
    {
        speedHeld = true;
        AddSpeed();
        effectSpeedButton?.SetActive(true);
    }

    private void ReleaseSpeed(PointerEventData? _)
    {
        speedHeld = false;
        StopSpeed();
        effectSpeedButton?.SetActive(false);
    }

    private void PointerDown(PointerEventData eventData)
    {
        mouseType = MouseType.Down;
        positionDrag = eventData.position;
        control?.Invoke();
    }

    // A drag keeps reporting to the steering area after the finger left it; once it has slid off
    // (and the exit ended the touch) the drag must not start a new one until the finger is back.
    private void DragControl(PointerEventData eventData)
    {
        if (eventData.pointerCurrentRaycast == eventTriggerControl.gameObject)
            PointerDown(eventData);
    }

    private void PointerUp(PointerEventData eventData)
    {
        mouseType = MouseType.Up;
        control?.Invoke();
    }

    /// <summary>
    /// The base and knob are placed in screen units, so a new window size puts them back: the
    /// radius follows the canvas scale and a base at rest goes back onto its marker. A running
    /// touch keeps its base until the finger lifts.
    /// </summary>
    private void OnScreenResized()
    {
        FitRadius();
        if (!mouseOn && control != follow && control != mouse)
            DefaultPositionControl();
    }

    private void FitRadius()
    {
        sqrMaxControll = radiusInCanvas * CanvasScale();
        maxControll = sqrMaxControll * sqrMaxControll;
    }

    /// <summary>Shows the base at its rest marker with the (hidden) knob ahead of it along the heading.</summary>
    private void DefaultPositionControl()
    {
        bgControl.gameObject.SetActive(true);
        dragControl.gameObject.SetActive(true);
        dragControl.gameObject.SetActive(false);
        bgControl.position = defaultControl.position;
        dragControl.position = bgControl.position + HeadUp() * sqrMaxControll;
    }

    private void ControlJoystick()
    {
        if (mouseType == MouseType.Down)
        {
            dragControl.gameObject.SetActive(true);
            dragControl.anchoredPosition = ScreenToRectPos(positionDrag);
            if (mouseOn)
            {
                direc = dragControl.position - bgControl.position;
                if (direc.LengthSquared() > maxControll)
                {
                    var rim = Vector3.Normalize(direc) * sqrMaxControll;
                    if (GameConfig.JOYSTICK_FOLLOW.value != 0)
                        bgControl.position = dragControl.position - rim;
                    else
                        dragControl.position = bgControl.position + rim;
                }
                snake!.SetDirectionTarget(direc.X, direc.Y);
            }
            else
            {
                // The knob starts ahead of the base along the current heading, so the first
                // event of a touch never turns the snake.
                bgControl.position = dragControl.position - HeadUp() * sqrMaxControll / RestToRadius;
                mouseOn = true;
            }
        }
        else if (mouseOn)
        {
            DefaultPositionControl();
            mouseOn = false;
            snake!.NotSetTarget();
        }
    }

    private void ControlArrow()
    {
        if (mouseType == MouseType.Down)
        {
            if (mouseOn)
            {
                dragControl.anchoredPosition = ScreenToRectPos(positionDrag);
                direc = dragControl.position - bgControl.position;
                if (direc.LengthSquared() > maxControll)
                {
                    var rim = Vector3.Normalize(direc) * sqrMaxControll;
                    bgControl.position = dragControl.position - rim;
                    direc = rim;
                }
                snake!.SetDirectionTarget(direc.X, direc.Y);
            }
            else
            {
                dragControl.gameObject.SetActive(true);
                snake!.direction.SetActive(true);
                dragControl.anchoredPosition = ScreenToRectPos(positionDrag);
                direc = HeadUp();
                bgControl.position = dragControl.position - HeadUp() * sqrMaxControll / RestToRadius;
                mouseOn = true;
            }
        }
        else if (mouseOn)
        {
            snake!.direction.SetActive(false);
            DefaultPositionControl();
            mouseOn = false;
            snake.NotSetTarget();
        }
    }

    private void ControlFollow()
    {
        if (mouseType == MouseType.Down)
        {
            mouseOn = true;
            var view = cam ??= Camera.main;
            if (view == null)
                return;
            // Cameras take pointer-style points (y down); UI events are y up.
            var world = view.ScreenToWorldPoint(new Vector3(UIScreen.ToInput(positionDrag), 0));
            snake!.SetPosTarget(world);
        }
        else if (mouseOn)
        {
            mouseOn = false;
            snake!.NotSetTarget();
        }
    }

    private Vector3 HeadUp()
    {
        if (snake == null)
            return Vector3.UnitY;
        var up = snake.headSnake.transform.up;
        return new Vector3(up.X, up.Y, 0);
    }

    private float CanvasScale()
    {
        if (canvasTransform == null)
            return 1f;
        // Reading the rectangle brings the canvas's scale up to date with the screen.
        _ = canvasTransform.rect;
        var scale = canvasTransform.transform.lossyScale.X;
        return scale > 0 ? scale : 1f;
    }
}

using System.Collections;

namespace Morvane;

/// <summary>
/// The arena camera's size: fitted to the screen's aspect, grown with the player's body,
/// widened by the zoom power-up and once more when the player dies, always eased without
/// overshoot, one smoothing at a time.
/// </summary>
public sealed class CamBackgroundScale : Behaviour
{
    public Camera cam = null!;
    public Vector2 size = new(24, 13.5f);
    public bool isMax = true;
    public SnakeController? snakeController;
    public float smoothSize = 0.2f;
    public bool lastOrientation;

    /// <summary>The screen's height over width at the last fit.</summary>
    public float lastAspect;
    public float startSize;
    public float vlocitySize;
    public float targetSize;
    public IDisposable? disposableChangeBooter;

    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private bool smoothing;

    protected override void Awake()
    {
        ScaleCamera();
        startSize = targetSize = cam.orthographicSize;
    }

    // One routine for the whole life of the camera: a growth change only raises a flag, so the
    // player's growing allocates nothing.
    protected override void OnEnable() => StartCoroutine(SmoothCamSize());

    // A desktop window changes shape without turning between portrait and landscape, so the
    // view is refitted on every change of aspect, keeping the player's growth and zoom.
    protected override void Update()
    {
        // A minimised window may report no size: nothing to fit to.
        if (Device.screenWidth <= 0 || Device.screenHeight <= 0 || Aspect() == lastAspect)
            return;
        ScaleCamera();
        var snake = snakeController;
        if (snake == null || !snake.gameObject.activeInHierarchy)
            return;
        OnChangeDataSnake();
        SetCurrentTargetSize();
    }

    /// <summary>Fits the base size to the screen: the designed rectangle, cropped or extended by <see cref="isMax"/>.</summary>
    public void ScaleCamera()
    {
        lastOrientation = IsPortrait();
        var a = lastAspect = Aspect();
        var design = size.Y / size.X;
        float visibleHeight;
        if (isMax)
            visibleHeight = a <= design ? a * size.X : size.Y;
        else
            visibleHeight = a > design ? a * size.X : size.Y;
        startSize = visibleHeight * 0.5f;
        cam.orthographicSize = startSize;
    }

    public void SetSnakePlayer(SnakeController? snake)
    {
        snakeController = snake;
        if (snake == null)
            return;
        snake.callbackChangeSnakeData = OnChangeDataSnake;
        disposableChangeBooter = snake.zoomBooter.callbackChangeStateBooter.AddListener(OnChangeDataSnake, disposableChangeBooter);
    }

    /// <summary>Jumps straight to the target size (match start, revive).</summary>
    public void SetCurrentTargetSize()
    {
        StopSmoothing();
        cam.orthographicSize = targetSize;
    }

    /// <summary>The dying view pulls back, but never past the active area around the camera.</summary>
    public void ZoomCameraDie()
    {
        StopSmoothing();
        var delta = GameConfig.DELTA_ACTIVE_BY_CAMERA.value;
        targetSize = Math.Min(Math.Min(targetSize + 3, delta * Device.screenWidth / (float)Device.screenHeight), delta);
        StartSmoothing();
    }

    private void OnChangeDataSnake()
    {
        var snake = snakeController;
        if (snake == null || !snake.gameObject.activeInHierarchy)
            return;
        StopSmoothing();
        targetSize = startSize * snake.GetCameraScale();
        if (snake.zoomBooter.currentTime > 0)
            targetSize *= snake.snakeDataConfig.zoomBooter;
        StartSmoothing();
    }

    private void StartSmoothing() => smoothing = true;

    private void StopSmoothing() => smoothing = false;

    /// <summary>While smoothing: after each frame, one critically damped step toward the target, until it is met exactly.</summary>
    private IEnumerator SmoothCamSize()
    {
        while (true)
        {
            yield return EndOfFrame;
            if (!smoothing)
                continue;
            if (cam.orthographicSize == targetSize)
            {
                smoothing = false;
                continue;
            }
            cam.orthographicSize = Mathf.SmoothDamp(cam.orthographicSize, targetSize, ref vlocitySize, smoothSize, float.PositiveInfinity, Time.deltaTime);
        }
    }

    private static bool IsPortrait() => Device.screenWidth < Device.screenHeight;

    private static float Aspect() => Device.screenHeight / (float)Device.screenWidth;
}

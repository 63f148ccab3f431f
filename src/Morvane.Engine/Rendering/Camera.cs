namespace Morvane.Engine;

/// <summary>
/// An orthographic view of the plane: centred on its transform's x and y, showing
/// <see cref="orthographicSize"/> world units above and below the centre and as much across as the
/// aspect of its part of the screen allows. The host draws every enabled camera in
/// <see cref="depth"/> order, each only the renderers whose object layer is in its
/// <see cref="cullingMask"/>. Cameras do not rotate.
/// Screen points use the pointer's convention (pixels, origin at the top-left, y downward, as
/// <see cref="Input.mousePosition"/>), so <c>ScreenToWorldPoint(Input.mousePosition)</c> is the
/// point under the pointer. The viewport <see cref="rect"/> is normalised with (0, 0) at the
/// bottom-left of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> Enabled = new();

    private float size = 5f;
    private Rect viewport = new(0, 0, 1, 1);

    static Camera()
    {
        EngineReset.Register(() => Enabled.Clear());
    }

    /// <summary>The first enabled camera tagged "MainCamera" in the current scene, or null.</summary>
    public static Camera? main
    {
        get
        {
            var scene = Scene.Current;
            for (var i = 0; i < Enabled.Count; i++)
            {
                var camera = Enabled[i];
                if (camera.gameObject.Scene == scene && camera.gameObject.tag == MainCameraTag)
                    return camera;
            }
            return null;
        }
    }

    /// <summary>Number of enabled cameras, in every scene.</summary>
    public static int allCamerasCount => Enabled.Count;

    /// <summary>
    /// Copies the enabled cameras of <paramref name="scene"/> into <paramref name="buffer"/>, sorted by
    /// depth (cameras of equal depth in the order they were enabled), and returns how many there are;
    /// a buffer too short gets the first ones.
    /// </summary>
    public static int GetCameras(Scene scene, Camera[] buffer)
    {
        var count = 0;
        for (var i = 0; i < Enabled.Count && count < buffer.Length; i++)
        {
            if (Enabled[i].gameObject.Scene == scene)
                buffer[count++] = Enabled[i];
        }
        // Insertion sort: a handful of cameras, stable, no allocation.
        for (var i = 1; i < count; i++)
        {
            var camera = buffer[i];
            var j = i - 1;
            while (j >= 0 && buffer[j].depth > camera.depth)
            {
                buffer[j + 1] = buffer[j];
                j--;
            }
            buffer[j + 1] = camera;
        }
        return count;
    }

    /// <summary>Half the visible height in world units; at least a tiny positive size.</summary>
    public float orthographicSize
    {
        get => size;
        set => size = float.IsFinite(value) ? Math.Max(value, 1e-4f) : size;
    }

    /// <summary>Always true: the game's cameras are orthographic.</summary>
    public bool orthographic => true;

    /// <summary>The part of the screen drawn into, normalised to 0..1 with (0, 0) at the bottom-left; clamped to the screen.</summary>
    public Rect rect
    {
        get => viewport;
        set
        {
            var xMin = Math.Clamp(value.xMin, 0f, 1f);
            var yMin = Math.Clamp(value.yMin, 0f, 1f);
            var xMax = Math.Clamp(value.xMax, xMin, 1f);
            var yMax = Math.Clamp(value.yMax, yMin, 1f);
            viewport = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
    }

    public Color backgroundColor { get; set; } = new(0.05f, 0.05f, 0.08f);

    /// <summary>Whether the camera fills its viewport with <see cref="backgroundColor"/> before drawing.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Drawing order of cameras: higher depths draw later, over lower ones.</summary>
    public float depth { get; set; }

    /// <summary>Bit n set: renderers on objects of layer n are drawn. Everything by default.</summary>
    public int cullingMask { get; set; } = ~0;

    /// <summary>Screen size in pixels, from the device.</summary>
    public static int screenWidth => Math.Max(1, Device.screenWidth);

    public static int screenHeight => Math.Max(1, Device.screenHeight);

    /// <summary>The camera's part of the screen in pixels, origin at the bottom-left.</summary>
    public Rect pixelRect => new(viewport.x * screenWidth, viewport.y * screenHeight, viewport.width * screenWidth, viewport.height * screenHeight);

    public float pixelWidth => viewport.width * screenWidth;

    public float pixelHeight => viewport.height * screenHeight;

    /// <summary>Width over height of the camera's part of the screen.</summary>
    public float aspect => pixelHeight > 0f ? pixelWidth / pixelHeight : 1f;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => pixelHeight / (2f * size);

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect visibleWorldRect
    {
        get
        {
            var centre = transform.position;
            var halfHeight = size;
            var halfWidth = size * aspect;
            return new Rect(centre.X - halfWidth, centre.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
        }
    }

    public bool IsLayerVisible(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>World point to screen pixels (top-left origin); z is the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var centre = transform.position;
        var scale = pixelsPerUnit;
        var view = pixelRect;
        var x = view.x + view.width * 0.5f + (world.X - centre.X) * scale;
        var yFromBottom = view.y + view.height * 0.5f + (world.Y - centre.Y) * scale;
        return new Vector3(x, screenHeight - yFromBottom, world.Z - centre.Z);
    }

    /// <summary>Screen pixels (top-left origin) to the world point; z of the result is the camera's z plus the point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var centre = transform.position;
        var scale = pixelsPerUnit;
        var view = pixelRect;
        var yFromBottom = screenHeight - screen.Y;
        var x = centre.X + (screen.X - view.x - view.width * 0.5f) / scale;
        var y = centre.Y + (yFromBottom - view.y - view.height * 0.5f) / scale;
        return new Vector3(x, y, centre.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    /// <summary>World point to the camera's viewport: (0, 0) at its bottom-left, (1, 1) at its top-right.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var visible = visibleWorldRect;
        return new Vector3((world.X - visible.x) / visible.width, (world.Y - visible.y) / visible.height, world.Z - transform.position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var visible = visibleWorldRect;
        return new Vector3(visible.x + viewportPoint.X * visible.width, visible.y + viewportPoint.Y * visible.height, transform.position.Z + viewportPoint.Z);
    }

    protected override void OnEnable() => Enabled.Add(this);

    protected override void OnDisable() => Enabled.Remove(this);
}

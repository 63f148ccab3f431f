namespace Morvane.Desktop;

/// <summary>
/// The drawing of a frame: every enabled camera of the scene in depth order, each drawing the
/// renderers it sees, then the UI over them. Runs in the render phase; <see cref="LastFrame"/> says what it submitted.
/// </summary>
internal sealed class RenderSystem : IFrameSystem
{
    private const int MaxCameras = 16;

    private readonly Scene scene;
    private readonly IDrawSink sink;
    private readonly Camera[] cameras = new Camera[MaxCameras];
    private readonly UIDrawList ui = new();

    public RenderSystem(Scene scene, IDrawSink sink, AtlasIndex atlases)
    {
        this.scene = scene;
        this.sink = sink;
        List = new DrawListBuilder(atlases);
    }

    public DrawListBuilder List { get; }

    public RenderStats LastFrame { get; private set; }

    /// <summary>Shown when the scene has no camera.</summary>
    public Color EmptyColor { get; set; } = Color.black;

    public void Run()
    {
        sink.BeginFrame();
        var count = Camera.GetCameras(scene, cameras);
        if (count == 0)
            sink.ClearScreen(EmptyColor);
        var culled = 0;
        for (var i = 0; i < count; i++)
        {
            List.Build(scene, cameras[i], sink.ScreenWidth, sink.ScreenHeight);
            culled += List.Culled;
            sink.DrawCamera(List);
        }
        Array.Clear(cameras, 0, count);
        ui.Build();
        if (ui.Count > 0)
            sink.DrawUI(ui);
        var stats = sink.EndFrame();
        LastFrame = stats with { Cameras = count, Culled = culled };
    }
}

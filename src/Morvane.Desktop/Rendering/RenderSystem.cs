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
    private readonly AtlasIndex atlases;

    // One list per camera, so the whole frame is known before any of it is drawn.
    private readonly DrawListBuilder[] lists = new DrawListBuilder[MaxCameras];

    public RenderSystem(Scene scene, IDrawSink sink, AtlasIndex atlases)
    {
        this.scene = scene;
        this.sink = sink;
        this.atlases = atlases;
        lists[0] = new DrawListBuilder(atlases);
    }

    /// <summary>The first camera's list.</summary>
    public DrawListBuilder List => lists[0];

    public RenderStats LastFrame { get; private set; }

    /// <summary>Shown when the scene has no camera.</summary>
    public Color EmptyColor { get; set; } = Color.black;

    /// <summary>When set, a frame that would draw what the screen shows is not drawn; null draws every frame.</summary>
    public StillFrames? stillFrames { get; set; }

    /// <summary>Whether the last frame was drawn (false: the screen still shows the one before).</summary>
    public bool Presented { get; private set; }

    public void Run()
    {
        var count = Camera.GetCameras(scene, cameras);
        var culled = 0;
        for (var i = 0; i < count; i++)
        {
            var list = lists[i] ??= new DrawListBuilder(atlases);
            list.Build(scene, cameras[i], sink.ScreenWidth, sink.ScreenHeight);
            culled += list.Culled;
        }
        ui.Build();
        Presented = stillFrames == null || !stillFrames.CanSkip(Signature(count));
        if (Presented)
            Draw(count, culled);
        Array.Clear(cameras, 0, count);
    }

    private void Draw(int count, int culled)
    {
        sink.BeginFrame();
        if (count == 0)
            sink.ClearScreen(EmptyColor);
        for (var i = 0; i < count; i++)
            sink.DrawCamera(lists[i]);
        if (ui.Count > 0)
            sink.DrawUI(ui);
        var stats = sink.EndFrame();
        LastFrame = stats with { Cameras = count, Culled = culled };
    }

    private ulong Signature(int count)
    {
        var signature = FrameSignature.Start();
        signature.Add(sink.ScreenWidth);
        signature.Add(sink.ScreenHeight);
        signature.Add(count);
        for (var i = 0; i < count; i++)
        {
            var camera = cameras[i];
            signature.Add(camera.backgroundColor);
            signature.Add((int)camera.clearFlags);
            signature.Add(camera.rect);
            var list = lists[i];
            signature.Add(list.Count);
            for (var k = 0; k < list.Count; k++)
                signature.Add(in list[k]);
        }
        signature.Add(ui.Count);
        foreach (ref readonly var command in ui.Commands)
            signature.Add(in command);
        return signature.Value;
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Morvane.Desktop;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Bench;

/// <summary>
/// The CPU cost of a frame's drawing for a full arena: 50 snakes of 100 segments and 2,000
/// pellets, seen by the match camera (most of it culled) and by a camera that shows the whole
/// arena (everything submitted). <see cref="Build"/> gathers, culls, places and sorts the draw
/// list; <see cref="BuildAndSubmit"/> also hands it to raylib in a hidden window (only where
/// there is a display). Allocated bytes per frame should be zero once warm.
/// The setup prints the p50 and p99 of single frames and the draw calls into the run's log.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class RenderBench
{
    private const int Snakes = 50;
    private const int Segments = 100;
    private const int Pellets = 2000;

    private HeadlessHost host = null!;
    private Camera camera = null!;
    private DrawListBuilder list = null!;
    private RenderSystem? render;
    private TextureStore? textures;
    private GameFont? font;

    /// <summary>Orthographic size: 10 is the match view, 82 shows all of the 160-unit arena.</summary>
    [Params(10f, 82f)]
    public float ViewSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Seed = 7 });
        FxSprites.Register();
        var content = GameContent.Load();
        DemoScene.Build(content, Mode.Infinity, new DemoScene.Settings(Snakes, Segments, Segments, Pellets));
        SteadyNameLabels(host.Scene);
        camera = Camera.main!;
        camera.orthographicSize = ViewSize;
        list = new DrawListBuilder(new AtlasIndex());
        // Lay every body out once, as after a frame of play.
        host.Step();
        if (HasDisplay)
            OpenHiddenWindow(content);
        PrintFramePercentiles();
    }

    /// <summary>The demo's names sized on screen like the game's (each measured every frame).</summary>
    private static void SteadyNameLabels(Scene scene)
    {
        var renderers = scene.renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not WorldText label)
                continue;
            label.screenSize = 18f;
            label.minScreenSize = 10f;
            label.maxScreenWidth = 160f;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        font?.Dispose();
        textures?.Dispose();
        if (render != null)
            Raylib.CloseWindow();
        host.Dispose();
    }

    [Benchmark]
    public int Build()
    {
        list.Build(host.Scene, camera, 1280, 720);
        return list.Count;
    }

    [Benchmark]
    public int BuildAndSubmit()
    {
        if (render == null)
            return Build();
        render.Run();
        // Draw what is still batched so its cost lands in this frame, without waiting for a swap.
        Rlgl.DrawRenderBatchActive();
        return render.LastFrame.DrawCalls;
    }

    /// <summary>
    /// Times single frames of both kinds and prints their p50 and p99, the bytes allocated per frame
    /// and what one frame drew into the run's log (BenchmarkDotNet's statistics stop at p95).
    /// </summary>
    private void PrintFramePercentiles(int frames = 2000)
    {
        Console.WriteLine($"// view size {ViewSize}: build {Percentiles(Build, frames)}; {list.Count} listed, {list.Culled} culled");
        if (render == null)
        {
            Console.WriteLine($"// view size {ViewSize}: no display, submission not measured");
            return;
        }
        Console.WriteLine($"// view size {ViewSize}: build and submit {Percentiles(BuildAndSubmit, frames)}; {render.LastFrame}");
    }

    private static string Percentiles(Func<int> frame, int frames)
    {
        for (var i = 0; i < 200; i++)
            frame();
        var ticks = new long[frames];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(ticks);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return $"p50 {Ms(ticks[frames / 2]):F3} ms, p99 {Ms(ticks[frames * 99 / 100]):F3} ms, {allocated / (double)frames:F1} B allocated per frame";
    }

    private static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private void OpenHiddenWindow(GameContent content)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "render bench");
        if (!Raylib.IsWindowReady())
            return;
        textures = new TextureStore();
        // The window's textures: the floors apart, everything else on the shared page.
        var atlases = ArtGenerator.GenerateAll(content.skinSpriteConfig, content.multipleConfig.themeConfigs);
        font = PreparedTextures.Make(atlases, GameFontRaster.TryLoad(GameFont.DefaultPath)).Upload(textures, GameFont.DefaultPath);
        // Labels are measured with the font, as in the game.
        Text.measurer = font;
        render = new RenderSystem(host.Scene, new RaylibDrawSink(textures, font, list.Atlases), list.Atlases);
    }
}

using System.Diagnostics;
using Raylib_cs;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Desktop;

/// <summary>
/// Runs the game in a window: 1280x720, resizable, 60 frames a second with vsync. Each frame reads
/// the window's input into the engine, runs the engine's frame with the real frame time, draws
/// every camera and feeds the sound device. Starting it is a fresh launch, like the headless host:
/// a new current scene, the clock at zero, the random source seeded, caches reset, the profile's
/// settings opened from disk.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultFrameRate = 60;
    public const string Title = "Morvane";

    private readonly DesktopOptions options;
    private FileLogSink? log;
    private SqliteSettingsStore? settings;
    private TextureStore? textures;
    private GameFont? font;
    private AudioSystem? audio;
    private RenderSystem? render;
    private bool windowOpen;
    private int appliedFrameRate;
    private bool screenshotFailed;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
    }

    public Scene Scene { get; private set; } = null!;

    public FrameLoop Loop { get; private set; } = null!;

    /// <summary>Runs until the window closes or the frame count is reached; the process exit code.</summary>
    public int Run(Action<DesktopHost, GameContent> buildScene)
    {
        if (!Launch())
            return 1;
        var content = LoadContent();
        buildScene(this, content);
        var frames = RunFrames();
        Debug.Log($"Ran {frames} frames; last frame: {render!.LastFrame}");
        return screenshotFailed ? 1 : 0;
    }

    private bool Launch()
    {
        var dataFolder = AppPaths.DataDirectory(options.ProfileDir);
        log = new FileLogSink(Path.Combine(dataFolder, "morvane.log"));
        Debug.AddSink(log);
        Scene = new Scene();
        Scene.Current = Scene;
        Time.Reset();
        GameRandom.InitState(options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks));
        Input.Reset();
        try
        {
            settings = SqliteSettingsStore.Open(AppPaths.SettingsFile(options.ProfileDir));
        }
        catch (IOException e)
        {
            Debug.LogError($"Cannot open the stored settings in {dataFolder}: {e.Message}");
            return false;
        }
        StoredSettings.Use(settings);
        EngineReset.Run();
        Device.Use(new DesktopDeviceServices());
        Loop = new FrameLoop(Scene);
        return OpenWindow();
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("Cannot open the game window (is there a display?)");
            return false;
        }
        windowOpen = true;
        Raylib.SetWindowMinSize(MinimumScreen.Width, MinimumScreen.Height);
        // Escape belongs to the game (closing panels), not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate();
        return true;
    }

    private GameContent LoadContent()
    {
        var clock = Stopwatch.StartNew();
        var content = MorvaneGame.LoadContent();
        textures = new TextureStore();
        foreach (var atlas in ArtGenerator.GenerateAll(content.skinSpriteConfig, content.multipleConfig.themeConfigs))
            textures.Add(atlas);
        font = new GameFont(GameFont.DefaultPath);
        var backend = (IAudioBackend?)RaylibAudioBackend.TryOpen();
        if (backend == null)
        {
            Debug.LogWarning("No audio device: the game runs silent");
            backend = new SilentAudioBackend();
        }
        audio = new AudioSystem(Scene, backend);
        Text.measurer = font;
        var atlases = new AtlasIndex();
        render = new RenderSystem(Scene, new RaylibDrawSink(textures, font, atlases), atlases);
        Loop.AddSystem(FramePhase.Input, new RaylibInput());
        Loop.AddSystem(FramePhase.Render, render);
        Loop.AddSystem(FramePhase.Render, audio);
        Debug.Log($"Generated {textures.Count} atlases in {clock.ElapsedMilliseconds} ms");
        return content;
    }

    private int RunFrames()
    {
        Application.SetPlaying(true);
        var frames = 0;
        while (true)
        {
            var closing = Raylib.WindowShouldClose();
            Application.RaiseFocus(Raylib.IsWindowFocused());
            var minimised = Raylib.IsWindowMinimized();
            Application.RaisePause(minimised);
            ApplyFrameRate();
            Raylib.BeginDrawing();
            // A minimised window is a backgrounded app: the game does not run, time stands still.
            if (!minimised || closing)
            {
                Loop.RunFrame(frames == 0 ? 1f / DefaultFrameRate : Raylib.GetFrameTime());
                frames++;
            }
            var last = closing || frames == options.Frames;
            if (last && options.ScreenshotPath != null)
                WriteScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
            Input.State.EndFrame();
            if (last)
                return frames;
        }
    }

    private void ApplyFrameRate()
    {
        var wanted = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
        if (wanted == appliedFrameRate)
            return;
        Raylib.SetTargetFPS(wanted);
        appliedFrameRate = wanted;
    }

    private void WriteScreenshot(string path)
    {
        // The frame is still in raylib's batch; draw it before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            screenshotFailed = true;
            Debug.LogError($"Cannot write the screenshot to {path}: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        screenshotFailed = !written;
        if (written)
            Debug.Log($"Screenshot written to {path}");
        else
            Debug.LogError($"Cannot write the screenshot to {path}");
    }

    public void Dispose()
    {
        if (Application.isPlaying)
            Application.RaiseQuitting();
        audio?.Dispose();
        font?.Dispose();
        textures?.Dispose();
        if (windowOpen)
            Raylib.CloseWindow();
        windowOpen = false;
        Scene?.Unload();
        settings?.Dispose();
        settings = null;
        if (log != null)
        {
            Debug.RemoveSink(log);
            log.Dispose();
            log = null;
        }
    }
}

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
    public const string LogFileName = "morvane.log";
    public const string ReplayLogFileName = "morvane-replay.log";

    /// <summary>Exit codes of a replay: refused before it ran, or played differently from its recording.</summary>
    public const int ReplayRefused = 2;
    public const int ReplayDiffered = 3;

    // After its last frame a replay stays on the screen it ended on for this long.
    private const float ReplayHoldSeconds = 3f;

    private readonly DesktopOptions options;
    private readonly MatchReplay? replay;
    private FileLogSink? log;
    private ISettingsStore? settings;
    private TextureStore? textures;
    private GameFont? font;
    private AudioSystem? audio;
    private RenderSystem? render;
    private RaylibInput? input;
    private bool windowOpen;
    private int appliedFrameRate;
    private bool screenshotFailed;
    private HostControl? control;

    public DesktopHost(DesktopOptions options, MatchReplay? replay = null)
    {
        this.options = options;
        this.replay = replay;
    }

    /// <summary>The replay this window plays, set by the scene's builder; null runs the game.</summary>
    public ReplayPlayer? replayPlayer { get; set; }

    public Scene Scene => control!.Scene;

    public FrameLoop Loop => control!.Loop;

    /// <summary>Runs until the window closes or the frame count is reached; the process exit code.</summary>
    public int Run(Action<DesktopHost, GameContent> buildScene)
    {
        if (!Launch())
            return 1;
        var content = LoadContent();
        buildScene(this, content);
        var frames = RunFrames();
        Debug.Log($"Ran {frames} frames; last frame: {render!.LastFrame}");
        if (screenshotFailed)
            return 1;
        return replayPlayer is { finished: true, matched: false } ? ReplayDiffered : 0;
    }

    private bool Launch()
    {
        Debug.ShowDebugLines = options.DebugLog;
        if (!OpenProfile())
            return false;
        control = HostControl.Launch(options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks), settings!);
        Device.Use(new DesktopDeviceServices());
        return OpenWindow();
    }

    /// <summary>
    /// Opens the profile folder's settings and log. Whatever the player can get wrong here (a file
    /// named as the folder, a folder they may not write) ends the start with one line that says so.
    /// </summary>
    private bool OpenProfile()
    {
        var folder = options.ProfileDir ?? "the user's data folder";
        try
        {
            folder = AppPaths.DataDirectory(options.ProfileDir);
            AppPaths.EnsureWritableFolder(folder);
            // The store opens first, so a second copy on this profile is refused before it touches
            // the log; what the store says meanwhile still reaches the file.
            var early = new LogCapture();
            try
            {
                // A replay plays on a throw-away copy of the settings it recorded, never on the profile.
                settings = replay != null ? ReplaySettings.StoreFor(replay) : SqliteSettingsStore.Open(AppPaths.SettingsFile(options.ProfileDir));
            }
            finally
            {
                early.Dispose();
            }
            log = new FileLogSink(Path.Combine(folder, replay != null ? ReplayLogFileName : LogFileName));
            foreach (var entry in early.Entries)
                log.Write(entry.Level, entry.Message);
            Debug.AddSink(log);
            return true;
        }
        catch (SettingsInUseException)
        {
            Debug.LogError($"The profile in {folder} is open in another copy of the game; close that one first, or start this one with another --profile-dir");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"Cannot use the profile folder: {e.Message}");
            return false;
        }
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        var (width, height) = options.Size ?? ReplaySize() ?? (DefaultWidth, DefaultHeight);
        // A replay says so in the title: the window looks like the game but takes no input.
        Raylib.InitWindow(width, height, replay != null ? Title + " - replay (Escape stops it)" : Title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("Cannot open the game window (is there a display?)");
            return false;
        }
        windowOpen = true;
        Raylib.SetWindowMinSize(MinimumScreen.Width, MinimumScreen.Height);
        // Escape belongs to the game (closing panels), not to quitting; a replay takes no input, so there it stops.
        Raylib.SetExitKey(replay != null ? KeyboardKey.Escape : KeyboardKey.Null);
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
        // A replay's match is steered by its recording: the window's input must not reach it.
        if (replay == null)
        {
            input = new RaylibInput();
            Loop.AddSystem(FramePhase.Input, input);
        }
        Loop.AddSystem(FramePhase.Render, render);
        Loop.AddSystem(FramePhase.Render, audio);
        Debug.Log($"Generated {textures.Count} atlases in {clock.ElapsedMilliseconds} ms");
        return content;
    }

    private int RunFrames()
    {
        var host = control!;
        host.SetPlaying(true);
        var frames = 0;
        while (true)
        {
            var closing = Raylib.WindowShouldClose() || Application.quitRequested;
            host.RaiseFocus(Raylib.IsWindowFocused());
            var minimised = Raylib.IsWindowMinimized();
            host.RaisePause(minimised);
            ApplyFrameRate();
            Raylib.BeginDrawing();
            // A minimised window is a backgrounded app: the game does not run, time stands still.
            var replayOver = false;
            if (!minimised || closing)
            {
                Loop.RunFrame(NextFrameSeconds(frames, out replayOver));
                frames++;
            }
            var last = closing || frames == options.Frames || replayOver;
            if (last && options.ScreenshotPath != null)
                WriteScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
            host.Input.EndFrame();
            if (last)
                return frames;
        }
    }

    private float replayHeld;

    /// <summary>
    /// The coming frame's length: the real one, or in a replay the recorded one (after the
    /// launch's own frames, with the recording's clock put back first). Once the replay has run
    /// its frames the window holds its last screen for a moment, then says it is over.
    /// </summary>
    private float NextFrameSeconds(int frames, out bool replayOver)
    {
        replayOver = false;
        var real = frames == 0 ? 1f / DefaultFrameRate : Raylib.GetFrameTime();
        var player = replayPlayer;
        if (player == null || frames < player.launchFrames)
            return player == null ? real : 1f / DefaultFrameRate;
        if (frames == player.launchFrames)
            player.Begin(control!);
        if (player.TryNextFrame(out var recorded))
            return recorded;
        Time.timeScale = 1;
        replayHeld += real;
        replayOver = replayHeld >= ReplayHoldSeconds;
        return real;
    }

    private (int, int)? ReplaySize()
    {
        if (replay == null || replay.screenWidth < MinimumScreen.Width || replay.screenHeight < MinimumScreen.Height
            || replay.screenWidth > 16384 || replay.screenHeight > 16384)
            return null;
        return (replay.screenWidth, replay.screenHeight);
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
            control?.RaiseQuitting();
        audio?.Dispose();
        input?.Dispose();
        font?.Dispose();
        textures?.Dispose();
        if (windowOpen)
            Raylib.CloseWindow();
        windowOpen = false;
        control?.Unload();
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

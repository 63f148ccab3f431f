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
    private DesktopDeviceServices? device;
    private readonly InputSlot inputSlot = new();
    private int appliedFrameRate;

    // Wall time of the frame in progress: raylib measures only the frames it presents.
    private readonly Stopwatch frameWatch = new();
    private bool lastFrameSkipped;
    private bool screenshotFailed;
    private HostControl? control;
    private FrameStats? frameStats;
    private Action? afterFirstFrame;

    public DesktopHost(DesktopOptions options, MatchReplay? replay = null)
    {
        this.options = options;
        this.replay = replay;
    }

    /// <summary>The replay this window plays, set by the scene's builder; null runs the game.</summary>
    public ReplayPlayer? replayPlayer { get; set; }

    public Scene Scene => control!.Scene;

    public FrameLoop Loop => control!.Loop;

    /// <summary>
    /// Work for the window's thread once the first frame is on screen: what the first frame does
    /// not need (the pools filled behind the loading screen). Given while the scene is built.
    /// </summary>
    public void AfterFirstFrame(Action work) => afterFirstFrame += work;

    /// <summary>Runs until the window closes or the frame count is reached; the process exit code.</summary>
    public int Run(Action<DesktopHost, GameContent> buildScene)
    {
        if (!Launch(buildScene, out var preparing))
            return 1;
        OpenDevices(preparing.GetAwaiter().GetResult());
        frameStats = options.FrameStats ? new FrameStats() : null;
        var frames = RunFrames();
        Debug.Log($"Ran {frames} frames; last frame: {render!.LastFrame}");
        if (frameStats != null)
            Debug.Log(frameStats.Summary());
        if (screenshotFailed)
            return 1;
        return replayPlayer is { finished: true, matched: false } ? ReplayDiffered : 0;
    }

    /// <summary>
    /// Opens the profile, then the window; meanwhile the thread pool synthesises the sounds,
    /// rasterises the font, loads the content, then reads or paints the atlases while it builds
    /// the scene, so the slow parts of a start overlap. The scene build is the only work that
    /// touches the scene, and the window's thread leaves the scene alone until it is done; it
    /// needs nothing of the window (the device reports the size the window is opened with).
    /// </summary>
    private bool Launch(Action<DesktopHost, GameContent> buildScene, out Task<PreparedTextures> preparing)
    {
        Debug.ShowDebugLines = options.DebugLog;
        preparing = Task.FromResult<PreparedTextures>(null!);
        // Neither logs nor needs the profile: both start before it opens. The scene build takes
        // the sounds when it gets to them (waiting for them if they are not done yet).
        var fontRaster = Task.Run(() => GameFontRaster.TryLoad(GameFont.DefaultPath));
        _ = Task.Run(() => GameSoundSet.Shared);
        if (!OpenProfile())
            return false;
        control = HostControl.Launch(options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks), settings!);
        var (width, height) = options.Size ?? ReplaySize() ?? (DefaultWidth, DefaultHeight);
        device = new DesktopDeviceServices(width, height);
        Device.Use(device);
        // The window's input comes first in its phase, before the UI the scene adds reads it.
        Loop.AddSystem(FramePhase.Input, inputSlot);
        preparing = Task.Run(() =>
        {
            var content = MorvaneGame.LoadContent();
            // The painters only read the content, which nothing changes once it is loaded.
            var atlases = Task.Run(() => PrepareAtlases(content));
            try
            {
                buildScene(this, content);
            }
            finally
            {
                // Never leave the painting running behind a failed build.
                ((Task)atlases).ContinueWith(_ => { }, TaskScheduler.Default).Wait();
            }
            return PreparedTextures.Make(atlases.GetAwaiter().GetResult(), fontRaster.GetAwaiter().GetResult());
        });
        if (OpenWindow())
            return true;
        // Let the preparation finish before the scene it builds is unloaded.
        preparing.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        return false;
    }

    private static List<AtlasPixels> PrepareAtlases(GameContent content)
    {
        var clock = Stopwatch.StartNew();
        var folder = AppPaths.CacheDirectory();
        List<AtlasPixels> atlases;
        if (folder == null)
        {
            atlases = ArtGenerator.GenerateAll(content.skinSpriteConfig, content.multipleConfig.themeConfigs);
            Debug.Log($"Painted {atlases.Count} atlases in {clock.ElapsedMilliseconds} ms (no cache folder)");
            return atlases;
        }
        var cache = new AtlasCache(Path.Combine(folder, AtlasCache.FolderName));
        atlases = cache.GetAll(ArtGenerator.Recipes(content.skinSpriteConfig, content.multipleConfig.themeConfigs));
        Debug.Log($"Atlases ready in {clock.ElapsedMilliseconds} ms: {cache.Hits} from the cache, {cache.Painted} painted");
        return atlases;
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
            OwnerOnlyFiles.RestrictFolder(folder);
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
        // No multisampling: every picture brings its own soft edge (the art is painted with
        // antialiasing), so it only multiplied the cost of each pixel: at 1920x1080 on software
        // GL a full arena drew 43 frames a second with it and 60 without.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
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

    /// <summary>What needs the window: the atlases on the graphics card, the font, sound, input and drawing.</summary>
    private void OpenDevices(PreparedTextures prepared)
    {
        device!.UseWindow();
        textures = new TextureStore();
        font = prepared.Upload(textures, GameFont.DefaultPath);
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
        // A frame that would draw what the window shows is not drawn (a still menu keeps no core
        // busy); a run that writes a screenshot draws every frame, so its last one is on screen.
        if (options.ScreenshotPath == null)
            render.stillFrames = new StillFrames();
        // A replay's match is steered by its recording: the window's input must not reach it.
        if (replay == null)
        {
            input = new RaylibInput();
            inputSlot.target = input;
        }
        Loop.AddSystem(FramePhase.Render, render);
        Loop.AddSystem(FramePhase.Render, audio);
    }

    private int RunFrames()
    {
        var host = control!;
        host.SetPlaying(true);
        var frames = 0;
        while (true)
        {
            frameStats?.FrameStarted(render!.LastFrame);
            // Closing the window is a request: in a match the game asks first (and quits by Application.Quit).
            var closing = Application.quitRequested || (Raylib.WindowShouldClose() && (replay != null || host.RequestClose()));
            host.RaiseFocus(Raylib.IsWindowFocused());
            var minimised = Raylib.IsWindowMinimized();
            host.RaisePause(minimised || Raylib.IsWindowHidden());
            ApplyFrameRate();
            Raylib.BeginDrawing();
            // A minimised window is a backgrounded app: the game does not run, time stands still.
            var replayOver = false;
            if (!minimised || closing)
            {
                Loop.RunFrame(NextFrameSeconds(frames, out replayOver));
                frames++;
                if (frames == 1)
                    ReportFirstFrame();
            }
            var last = closing || frames == options.Frames || replayOver;
            if (last && options.ScreenshotPath != null)
                WriteScreenshot(options.ScreenshotPath);
            frameStats?.WorkDone();
            if (render!.Presented || last || minimised)
                Raylib.EndDrawing();
            else
                HoldFrame();
            host.Input.EndFrame();
            if (last)
                return frames;
            if (frames == 1 && afterFirstFrame != null)
            {
                var work = afterFirstFrame;
                afterFirstFrame = null;
                work();
            }
        }
    }

    /// <summary>
    /// An undrawn frame: the window keeps the picture it shows, the frame still takes its time at
    /// the target rate, and the window's events are read as drawing would have read them.
    /// </summary>
    private void HoldFrame()
    {
        var target = 1.0 / (appliedFrameRate > 0 ? appliedFrameRate : DefaultFrameRate);
        var left = target - frameWatch.Elapsed.TotalSeconds;
        if (left > 0)
            Raylib.WaitTime(left);
        Raylib.PollInputEvents();
        lastFrameSkipped = true;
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
        var real = frames == 0 ? 1f / DefaultFrameRate : lastFrameSkipped ? (float)frameWatch.Elapsed.TotalSeconds : Raylib.GetFrameTime();
        frameWatch.Restart();
        lastFrameSkipped = false;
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

    /// <summary>The start's length, from the process starting to the first frame drawn.</summary>
    private static void ReportFirstFrame()
    {
        // The frame is still in raylib's batch; the figure counts its drawing too.
        Rlgl.DrawRenderBatchActive();
        using var process = Process.GetCurrentProcess();
        var elapsed = DateTime.Now - process.StartTime;
        Debug.Log($"{FirstFrameText} {elapsed.TotalMilliseconds:F0} ms after launch");
    }

    public const string FirstFrameText = "First frame drawn";

    private void ApplyFrameRate()
    {
        // Read again on each pass because the game may change it; zero or a negative value means
        // 60.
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
            // A bare file name has no folder part; for a folder that exists this does nothing.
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
        // The pixels are unmanaged memory that the garbage collector does not free, so they are
        // released whether or not the export worked.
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

using Morvane.Desktop.Tests.Window;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Morvane.Desktop.Tests.Rendering;

/// <summary>
/// The game's first match frame (world, names, HUD, the name dialog) drawn twice from one scene:
/// once with every atlas and the font on textures of their own, once with the shared page. The
/// pictures must match, and the page must need fewer texture switches.
/// </summary>
public class SharedPageDrawingTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact]
    public void The_shared_page_draws_the_same_picture_with_fewer_texture_switches()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 11, FrameSeconds = 1f / 60f });
        var content = MorvaneGame.LoadContent();
        MorvaneGame.Build(host.Loop, host.Scene, content, withScreens: true);
        // Past the loading screen into the first match, its HUD and the name dialog up.
        host.RunFrames(240);
        var atlases = ArtGenerator.GenerateAll(content.skinSpriteConfig, content.multipleConfig.themeConfigs);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "shared page test");
        var measurer = Text.measurer;
        var defaultShapes = Raylib.GetShapesTexture();
        var defaultShapesRect = Raylib.GetShapesTextureRectangle();
        try
        {
            Assert.True(Raylib.IsWindowReady());
            var (apart, apartStats) = Draw(host.Scene, textures =>
            {
                foreach (var atlas in atlases)
                    textures.Add(atlas);
                return new GameFont(GameFont.DefaultPath, GameFontRaster.TryLoad(GameFont.DefaultPath)!);
            });
            var (shared, sharedStats) = Draw(host.Scene, textures =>
                PreparedTextures.Make(atlases, GameFontRaster.TryLoad(GameFont.DefaultPath)!).Upload(textures, GameFont.DefaultPath));

            Assert.Equal(apartStats.Quads, sharedStats.Quads);
            Assert.Equal(apartStats.Glyphs, sharedStats.Glyphs);
            Assert.True(apartStats.Glyphs > 100, $"too little text to compare: {apartStats}");
            Assert.True(sharedStats.TextureSwitches < apartStats.TextureSwitches / 4, $"apart: {apartStats}; shared: {sharedStats}");
            var (differing, colours) = Compare(apart, shared);
            Assert.True(colours > 1000, $"only {colours} colours: the frame is not the match");
            // Both sample the same texels; a level or two of rounding in the filtering is all that may differ.
            Assert.True(differing == 0, $"{differing} pixels differ by more than 3 levels");
        }
        finally
        {
            Raylib.SetShapesTexture(defaultShapes, defaultShapesRect);
            Text.measurer = measurer;
            Raylib.CloseWindow();
        }
    }

    /// <summary>One frame of the scene drawn with the textures <paramref name="upload"/> makes; its pixels, rows from the top.</summary>
    private static unsafe (Color[] Pixels, RenderStats Stats) Draw(Scene scene, Func<TextureStore, GameFont> upload)
    {
        using var textures = new TextureStore();
        using var font = upload(textures);
        Text.measurer = font;
        var atlases = new AtlasIndex();
        var render = new RenderSystem(scene, new RaylibDrawSink(textures, font, atlases), atlases);
        Raylib.BeginDrawing();
        render.Run();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var pixels = new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colours);
            return (pixels, render.LastFrame);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int Differing, int Colours) Compare(Color[] a, Color[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var differing = 0;
        var seen = new HashSet<int>();
        for (var i = 0; i < a.Length; i++)
        {
            seen.Add(a[i].R | a[i].G << 8 | a[i].B << 16);
            var most = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            if (most > 3)
                differing++;
        }
        return (differing, seen.Count);
    }
}

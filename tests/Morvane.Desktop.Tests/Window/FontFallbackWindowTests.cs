namespace Morvane.Desktop.Tests.Window;

public sealed class FontFallbackWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-font-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Without_the_bundled_font_labels_stay_readable_and_the_warning_names_the_file()
    {
        var copy = Path.Combine(folder, "game");
        Directory.CreateDirectory(copy);
        var missing = Path.Combine("assets", "fonts", "Quicksand-Bold.ttf");
        var withoutFont = GameProcess.CopyWithout(copy, missing);
        var bundledShot = Path.Combine(folder, "bundled.png");
        var fallbackShot = Path.Combine(folder, "fallback.png");
        // The first run's name dialog: a title, a field, a hint, a button, the top list and the HUD.
        string[] Run(string profile, string shot) => new[] { "--frames", "150", "--seed", "9", "--profile-dir", Path.Combine(folder, profile), "--screenshot", shot };

        var bundled = GameProcess.Run(null, Run("bundled", bundledShot));
        var fallback = GameProcess.RunFrom(withoutFont, null, Run("fallback", fallbackShot));

        Assert.True(bundled.ExitCode == 0, bundled.Output + bundled.Errors);
        Assert.True(fallback.ExitCode == 0, fallback.Output + fallback.Errors);
        Assert.Contains($"[warning] The font file '{Path.Combine(copy, missing)}' is missing; labels use the built-in font", fallback.Output);
        // Glyphs drawn as solid blocks light up every label's whole box: many times the white of
        // the same frame in the bundled font. Readable glyphs light about as much as it does.
        var bundledWhite = GameProcess.BrightPixels(bundledShot, 230);
        var fallbackWhite = GameProcess.BrightPixels(fallbackShot, 230);
        Assert.True(bundledWhite > 500, $"the bundled font's frame has only {bundledWhite} white pixels");
        Assert.True(fallbackWhite < bundledWhite * 2, $"{fallbackWhite} white pixels without the font against {bundledWhite} with it");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}

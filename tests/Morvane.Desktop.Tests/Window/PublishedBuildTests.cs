/*
 * Checks a published build in two ways: by the files in its folder, and by starting its executable
 * with a stripped environment. Start runs the game to its end and returns the exit code with the
 * output, which the tests match against expected log lines. The drawing test starts the game twice
 * with one cache folder, so the first run has to paint the atlases and the second has to load
 * them. Colours measures the screenshot of the first run.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Morvane.Desktop.Tests.Window;

/// <summary>
/// The self-contained build as a player gets it: started from its own folder without the .NET SDK
/// on the path, it draws real frames (the first run's name dialog over the arena, in the bundled
/// font), and its second start reads the painted pictures from the cache.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-published-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Made absolute against the test process's own directory, because the game is started with
    /// another working directory. The attribute skips the tests when the variable is unset, which
    /// is why null is ruled out here.
    /// </summary>
    private static string Build => Path.GetFullPath(PublishedBuildFactAttribute.Folder!);

    private static string Executable => Path.Combine(Build, OperatingSystem.IsWindows() ? "Morvane.Desktop.exe" : "Morvane.Desktop");

    /// <summary>
    /// The temp folder must exist before this is called, as it is the child's working directory.
    /// </summary>
    private (int ExitCode, string Output) Start(params string[] args)
    {
        // Redirected streams and a changed environment both need UseShellExecute off.
        var start = new ProcessStartInfo(Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Nothing of the developer's .NET: the build brings its own runtime.
        start.Environment["PATH"] = "/usr/bin:/bin";
        foreach (var name in new[] { "DOTNET_ROOT", "DOTNET_HOST_PATH", "MSBuildExtensionsPath", "MSBuildSDKsPath" })
            start.Environment.Remove(name);
        // A cache inside the test's folder starts empty and is shared by later starts of the same
        // test, which the atlas counts rely on.
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs: a full pipe that nobody drains would block
        // it, and the wait below would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The published game did not quit after its frames");
        }
        // Result waits until each stream has ended. Standard error follows all of standard output,
        // so the text is not in order of time.
        return (process.ExitCode, output.Result + errors.Result);
    }

    [PublishedBuildFact]
    public void The_build_carries_its_own_runtime_and_only_its_platforms_native_libraries()
    {
        Assert.True(File.Exists(Executable), $"no {Executable}");
        Assert.False(Directory.Exists(Path.Combine(Build, "runtimes")), "the build carries other platforms' libraries (runtimes/)");
        // Names differ by system: coreclr.dll on Windows is libcoreclr.so elsewhere. They are
        // looked for directly in the build's folder, not below it.
        var natives = OperatingSystem.IsWindows()
            ? new[] { "coreclr.dll", "raylib.dll", "e_sqlite3.dll" }
            : new[] { "libcoreclr.so", "libraylib.so", "libe_sqlite3.so" };
        foreach (var native in natives)
            Assert.True(File.Exists(Path.Combine(Build, native)), $"the build lacks {native}");
        // The game runs its policy in its own code; ONNX Runtime is the trainer's alone.
        Assert.Empty(Directory.EnumerateFiles(Build, "*onnxruntime*", SearchOption.AllDirectories));
        foreach (var beside in new[] { "assets/models/SnakeAgent7.onnx", "assets/fonts/Quicksand-Bold.ttf", "assets/fonts/OFL.txt", "assets/config/multiple_config.json", "licenses/README.md", "README.txt" })
            Assert.True(File.Exists(Path.Combine(Build, beside)), $"the build lacks {beside}");
    }

    [PublishedBuildFact]
    public void The_build_starts_draws_a_real_picture_and_its_second_start_reads_the_pictures_from_the_cache()
    {
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "first.png");
        var profile = Path.Combine(folder, "profile");

        var (exitCode, output) = Start("--frames", "150", "--seed", "9", "--profile-dir", profile, "--screenshot", shot);

        Assert.True(exitCode == 0, output);
        Assert.Contains("Ran 150 frames", output);
        Assert.Contains(DesktopHost.FirstFrameText, output);
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("built-in font", output);
        // Zero from the cache holds only because this test's cache folder is new.
        Assert.Matches(@"Atlases ready in \d+ ms: 0 from the cache, \d+ painted", output);
        var (colours, width, height) = Colours(shot);
        Assert.Equal((1280, 720), (width, height));
        // A blank or single-colour frame has a handful; the dialog over the arena has thousands.
        Assert.True(colours > 2000, $"only {colours} colours in the frame");
        // The arena alone could supply many colours, so bright pixels are counted separately as
        // the sign that text was drawn.
        var white = GameProcess.BrightPixels(shot, 230);
        Assert.True(white > 500, $"the frame has only {white} white pixels: no text drawn");

        // Five frames are enough here, as only the atlas line is checked. The cache folder is the
        // one the first start filled.
        var (again, againOutput) = Start("--frames", "5", "--seed", "9", "--profile-dir", profile);

        Assert.True(again == 0, againOutput);
        // The mirror of the first start: a single repainted atlas would make the second count
        // non-zero and fail the match.
        Assert.Matches(@"Atlases ready in \d+ ms: \d+ from the cache, 0 painted", againOutput);
    }

    private static unsafe (int Colours, int Width, int Height) Colours(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            // One int holds a colour without its alpha, so pixels differing only in transparency
            // count once: (255, 0, 1) becomes 255 + 65536 = 65791.
            for (var i = 0; i < image.Width * image.Height; i++)
                seen.Add(colours[i].R | colours[i].G << 8 | colours[i].B << 16);
            Raylib.UnloadImageColors(colours);
            return (seen.Count, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        // The test that only lists the build's files never creates this folder, and deleting a
        // missing one throws.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}

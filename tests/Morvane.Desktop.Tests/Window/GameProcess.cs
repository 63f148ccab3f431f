using System.Diagnostics;
using System.Reflection;
using Raylib_cs;

namespace Morvane.Desktop.Tests.Window;

/// <summary>The built game executable run as a player would start it, for tests of the whole program.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> errors;

    private GameProcess(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        process = Process.Start(start)!;
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    public static string DesktopAssembly =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopPath").Value!;

    public int Id => process.Id;

    public static GameProcess Start(IReadOnlyDictionary<string, string>? environment, params string[] args) => new(DesktopAssembly, args, environment);

    /// <summary>Runs the game to its end: exit code, standard output and standard error.</summary>
    public static (int ExitCode, string Output, string Errors) Run(IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        RunFrom(DesktopAssembly, environment, args);

    /// <summary>Runs the game to its end: exit code, and its standard output followed by its standard error.</summary>
    public static (int ExitCode, string Output) RunLogged(params string[] args)
    {
        var (exitCode, output, errors) = Run(null, args);
        return (exitCode, output + errors);
    }

    /// <summary>Runs a copy of the game (see <see cref="CopyWithout"/>) to its end.</summary>
    public static (int ExitCode, string Output, string Errors) RunFrom(string assembly, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var game = new GameProcess(assembly, args, environment);
        return game.WaitForExit(TimeSpan.FromMinutes(2));
    }

    /// <summary>
    /// A copy of the built game in <paramref name="folder"/> without the file or folder at
    /// <paramref name="missing"/> (relative to the build); the native runtimes are linked, not
    /// copied. Returns the copy's executable assembly.
    /// </summary>
    public static string CopyWithout(string folder, string missing)
    {
        var build = Path.GetDirectoryName(DesktopAssembly)!;
        foreach (var entry in Directory.EnumerateFileSystemEntries(build))
        {
            var target = Path.Combine(folder, Path.GetFileName(entry));
            if (Path.GetFileName(entry) == "runtimes")
                Directory.CreateSymbolicLink(target, entry);
            else if (Directory.Exists(entry))
                CopyFolder(entry, target);
            else
                File.Copy(entry, target);
        }
        var gone = Path.Combine(folder, missing);
        if (Directory.Exists(gone))
            Directory.Delete(gone, recursive: true);
        else
            File.Delete(gone);
        return Path.Combine(folder, Path.GetFileName(DesktopAssembly));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.EnumerateDirectories(from))
            CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
    }

    public (int ExitCode, string Output, string Errors) WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit in time");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    public bool HasExited => process.HasExited;

    /// <summary>Runs a desktop tool (xdotool, import) and returns its output; throws when it fails.</summary>
    public static string Tool(string name, params string[] args)
    {
        if (!WindowTools.OnPath(name))
            throw new InvalidOperationException($"{name} is not installed; {WindowTools.MissingDriving ?? WindowTools.MissingResizing}");
        // The X server answers "temporarily unavailable" while a window is being resized or
        // redrawn on a busy machine; that is a moment to wait out, not a fault of the game.
        for (var attempt = 1; ; attempt++)
        {
            var (exitCode, text, problem) = RunTool(name, args);
            if (exitCode == 0)
                return text;
            if (attempt == TransientToolAttempts || !problem.Contains("temporarily unavailable", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed: {problem}");
            Thread.Sleep(TimeSpan.FromMilliseconds(100 * attempt));
        }
    }

    private const int TransientToolAttempts = 6;

    private static (int exitCode, string text, string problem) RunTool(string name, string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var tool = Process.Start(start)!;
        var text = tool.StandardOutput.ReadToEnd();
        var problem = tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        return (tool.ExitCode, text, problem);
    }

    /// <summary>The X window of this process, once it is mapped; null if none appeared in time.</summary>
    public string? WaitForWindow(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit && !process.HasExited)
        {
            try
            {
                var ids = Tool("xdotool", "search", "--onlyvisible", "--pid", Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (first != null)
                    return first;
            }
            catch (InvalidOperationException)
            {
                // No window yet: xdotool fails when nothing matches.
            }
            Thread.Sleep(200);
        }
        return null;
    }

    /// <summary>Share of the pixels of a window rectangle within a few steps of <paramref name="colour"/>.</summary>
    public static unsafe float ShareOfColour(string png, int x, int y, int width, int height, (int R, int G, int B) colour)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var near = 0;
            for (var row = y; row < y + height; row++)
            {
                for (var column = x; column < x + width; column++)
                {
                    var c = colours[row * image.Width + column];
                    if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) <= 24)
                        near++;
                }
            }
            Raylib.UnloadImageColors(colours);
            return near / (float)(width * height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Share of the pixels of the whole picture within a few steps of <paramref name="colour"/>.</summary>
    public static float ShareOfColour(string png, (int R, int G, int B) colour)
    {
        var image = Raylib.LoadImage(png);
        var (width, height) = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        return ShareOfColour(png, 0, 0, width, height, colour);
    }

    /// <summary>How many pixels of a picture are near white (each channel at least <paramref name="level"/>).</summary>
    public static unsafe int BrightPixels(string png, int level)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var bright = 0;
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                if (colours[i].R >= level && colours[i].G >= level && colours[i].B >= level)
                    bright++;
            }
            Raylib.UnloadImageColors(colours);
            return bright;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}

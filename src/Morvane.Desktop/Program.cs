namespace Morvane.Desktop;

/// <summary>The game window's entry point: reads the flags, then runs the desktop host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Morvane: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        using var host = new DesktopHost(options);
        return host.Run((h, content) => StartGame(h, content, options));
    }

    private static void StartGame(DesktopHost host, GameContent content, DesktopOptions options)
    {
        var game = MorvaneGame.Build(host.Loop, host.Scene, content, withScreens: true);
        game.ConnectOnline(OnlineSetup.Create(AppPaths.DataDirectory(options.ProfileDir), SharedFolder(options), options.ServerUrl));
        game.PrewarmPools();
        game.uiManager.launchMode = options.Mode;
    }

    /// <summary>
    /// The folder all profiles of this user share: the user's data folder, so players of several
    /// profile folders on one machine meet in the same rankings.
    /// </summary>
    private static string SharedFolder(DesktopOptions options)
    {
        try
        {
            return AppPaths.DataDirectory();
        }
        catch (InvalidOperationException)
        {
            return AppPaths.DataDirectory(options.ProfileDir);
        }
    }
}

namespace Morvane.Desktop;

/// <summary>The game window's entry point: reads the flags, then runs the desktop host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Help wins over every other flag, good or bad.
        if (HelpText.Asked(args))
        {
            Console.Write(HelpText.For(args));
            return 0;
        }
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Morvane: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            Console.Error.WriteLine("Morvane.Desktop --help says what each option does.");
            return 2;
        }
        if (options.ReplayPath != null)
            return PlayReplay(options);
        using var host = new DesktopHost(options);
        return host.Run((h, content) => StartGame(h, content, options));
    }

    /// <summary>A replay is checked whole before the window opens; one that cannot be played as recorded is refused.</summary>
    private static int PlayReplay(DesktopOptions options)
    {
        var replay = ReplayFile.TryRead(options.ReplayPath!, RulesVersion.Current, out var error);
        if (replay == null)
        {
            Console.Error.WriteLine($"Morvane: {error}");
            return DesktopHost.ReplayRefused;
        }
        using var host = new DesktopHost(options, replay);
        return host.Run((h, content) =>
        {
            var game = MorvaneGame.Build(h.Loop, h.Scene, content, withScreens: true);
            game.PrewarmPools();
            h.replayPlayer = ReplayPlayer.Attach(h.Loop, replay, game.match);
            game.ShowReplayBanner();
        });
    }

    private static void StartGame(DesktopHost host, GameContent content, DesktopOptions options)
    {
        var game = MorvaneGame.Build(host.Loop, host.Scene, content, withScreens: true);
        game.ConnectOnline(OnlineSetup.Create(AppPaths.DataDirectory(options.ProfileDir), SharedFolder(options), options.ServerUrl));
        // Filled behind the loading screen once the first frame is up (a match starts after the
        // loading bar's 1.5 s at the earliest), so the first frame does not wait for them.
        host.AfterFirstFrame(game.PrewarmPools);
        game.uiManager.launchMode = options.Mode;
        OnlineArena.address = options.ArenaAddress;
        OnlineArena.ticketPath = options.TicketPath;
        game.KeepReplays(new ReplayLibrary(Path.Combine(AppPaths.DataDirectory(options.ProfileDir), ReplayLibrary.FolderName)));
        if (options.Ads != null)
            ApplyAdSwitches(game, options.Ads);
        if (options.BotView)
            game.botView.SetOn(true);
    }

    private static void ApplyAdSwitches(MorvaneGame game, string switches)
    {
        game.houseAds.tuning = HouseAdsDeveloperMode.Apply(game.houseAds.tuning, switches, out var demo, out _)!;
        if (demo)
            game.gameManager.gameObject.AddComponent<AdsDemo>();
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

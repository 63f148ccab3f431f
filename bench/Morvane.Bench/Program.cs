/*
 * Picks what a run of the executable does from its first argument. A fixed command word runs a
 * probe or tool directly in this process; anything else, an empty command line included, goes to
 * BenchmarkDotNet's switcher over this assembly's benchmarks. Branches that assign
 * Environment.ExitCode pass the command's result on to the calling shell.
 */
using BenchmarkDotNet.Running;
using Morvane.Bench.Match;
using Morvane.Bench.Soak;

namespace Morvane.Bench;

public static class Program
{
    /// <summary>Pick benchmarks with BenchmarkDotNet's own switches, e.g. <c>--filter '*Jobs*'</c>.</summary>
    public static void Main(string[] args)
    {
        // The length test comes first so that an empty command line reaches the switcher instead
        // of failing on args[0]. Words match exactly, case included, and most commands get the
        // whole array, so their own parameters start at args[1].
        if (args.Length > 0 && args[0] == "online-probe")
            Environment.ExitCode = Online.OnlineProbe.Run(args);
        else if (args.Length > 0 && args[0] == "arena-views")
            Environment.ExitCode = Online.ArenaViewsProbe.Run(args);
        else if (args.Length > 0 && args[0] == "match-probe")
            MatchProbe.Run(args);
        else if (args.Length > 0 && args[0] == "match-fingerprint")
            MatchProbe.Fingerprint(args);
        else if (args.Length > 0 && args[0] == "policy-probe")
            Bots.PolicyProbe.Run(args);
        else if (args.Length > 0 && args[0] == "layout-probe")
            LayoutProbe.Run();
        else if (args.Length > 0 && args[0] == "food-in-view")
            FoodInView.Run(args);
        else if (args.Length > 0 && args[0] == "render-window")
            Environment.ExitCode = RenderWindowProbe.Run(args);
        else if (args.Length > 0 && args[0] == "cold-start")
            Startup.ColdStartProbe.Run(args);
        else if (args.Length > 0 && args[0] == "match-allocations")
            MatchAllocations.Run(args);
        else if (args.Length > 0 && args[0] == "soak")
            Environment.ExitCode = SoakCommand.Run(args);
        else if (args.Length > 0 && args[0] == "replay-roundtrip")
            Environment.ExitCode = ReplayRoundTrip.Run(args);
        else if (args.Length > 0 && args[0] == "beginner-survival")
            Environment.ExitCode = Beginner.BeginnerSurvival.Run(args);
        else
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

/*
 * Picks the command named by the first argument and turns its outcome into the exit code. The
 * remaining arguments become a CommandLine that the chosen command reads and checks itself. A
 * UsageException from the parser or a command ends here as a message, the usage text and code 2;
 * other exceptions are not caught.
 */
namespace Morvane.Training;

public static class Program
{
    public static int Main(string[] args)
    {
        // Both cases print the usage, but a missing command returns 2, so that a calling script
        // sees a failure, while asking for help returns 0.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        try
        {
            // Options start at index 1, after the command word. They are split before the command
            // is looked up, so a malformed option is reported ahead of an unknown command.
            var options = new CommandLine(args, 1);
            return args[0] switch
            {
                "arena" => ArenaCommand.Run(options),
                "train" => TrainCommand.Run(options),
                "evaluate" => EvaluateCommand.Run(options),
                "plot" => PlotCommand.Run(options),
                _ => throw new UsageException($"Unknown command '{args[0]}'"),
            };
        }
        catch (UsageException e)
        {
            // Errors go to the error stream, leaving standard output to results such as the
            // arena's JSON.
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>
    /// Shown for help and after a usage error. The indentation of the closing quotes is stripped
    /// from each line.
    /// </summary>
    public const string Usage = """
        Morvane.Training — trains and measures the bot policy on headless arenas.

          train     --out assets/models/SnakeAgent7.onnx [--rounds 12] [--epochs 4] [--arenas 16]
                    [--workers N] [--seconds 90] [--seed 1] [--run-dir training-runs/latest]
                    [--init model.onnx] [--ppo-iterations 85] [--ppo-death-penalty 1] [--ppo-... see docs/bots.md]
              Imitation of the scripted teacher (DAgger): each round runs the arenas in up to N
              parallel worker processes, labels every visited observation with the teacher's
              action, and fits the 950 → 128 → 128 → 1 policy on everything gathered so far.
              Then fine-tuning by PPO (--ppo-iterations, 0 for none) on rollouts where every bot samples
              from the policy. --init starts from a model instead of random weights (with
              --rounds 0, PPO alone). The same options give the same model whatever N is.
          plot      --metrics training-runs/latest/metrics.jsonl --out learning-curve.png
              Draws the learning curve of a run's log again.
          evaluate  [--model assets/models/SnakeAgent7.onnx] [--field assets/models/SnakeAgent7.onnx]
                    [--driven 10] [--seeds 16] [--seconds 120] [--workers N] [--drivers model,teacher,straight,random,weak]
              On the same fixed-seed arenas, the driver under test steers the same 10 bots among
              a field of bots running the field model at full strength: the model at full and
              weak strength, the teacher, straight ahead and random actions; prints one table.
          arena     --seed S --driver Model|Teacher|Straight|Random|Mixture [--field model] [...]
              One arena in this process (what the worker processes run).
        """;
}

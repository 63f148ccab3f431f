/*
 * Throws a UsageException whatever the options, so no exit code is returned.
 */
namespace Morvane.Training;

public static class EvaluateCommand
{
    public static int Run(CommandLine options) => throw new UsageException("not yet");
}

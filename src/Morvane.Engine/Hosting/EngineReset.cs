namespace Morvane.Engine;

/// <summary>
/// Process-wide state (cached singletons, settings read once) registers here so a host can
/// start from a clean slate: each headless test then behaves like a fresh launch.
/// </summary>
public static class EngineReset
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
                Resets.Add(reset);
        }
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void Run()
    {
        Action[] all;
        lock (Resets)
            all = Resets.ToArray();
        foreach (var reset in all)
            reset();
    }
}

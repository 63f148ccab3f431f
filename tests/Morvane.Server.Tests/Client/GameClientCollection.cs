namespace Morvane.Server.Tests.Client;

/// <summary>
/// The tests that run the game or an arena: the engine keeps one scene, clock and store per process, so
/// they run one after another (the server's own tests may run beside them).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameClientCollection
{
    public const string Name = "game client";
}

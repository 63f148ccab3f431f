namespace Morvane.ArenaLoad;

/// <summary>Decides a headless client's input from what its snapshots show.</summary>
public interface IDriver
{
    /// <summary>The heading to steer toward and whether to sprint, from the client's newest picture.</summary>
    (Vector2 direction, bool sprint) Decide(ClientPicture picture, double nowSeconds);
}

namespace Morvane.Engine;

/// <summary>Runs one physics pass of a scene per frame, in the frame loop's physics phase.</summary>
public sealed class PhysicsSystem : IFrameSystem
{
    private readonly PhysicsWorld2D world;

    public PhysicsSystem(Scene scene) => world = PhysicsWorld2D.Of(scene);

    public void Run() => world.Step();
}

namespace Morvane.Engine;

/// <summary>
/// An engine service that runs in one phase of every frame (input, physics triggers, drawing).
/// Systems in the agents phase run once per fixed 0.02 s step instead, as many times as the
/// frame's scaled time allows.
/// </summary>
public interface IFrameSystem
{
    void Run();
}

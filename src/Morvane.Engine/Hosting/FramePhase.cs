namespace Morvane.Engine;

/// <summary>The fixed order of one frame.</summary>
public enum FramePhase
{
    Input,
    Update,
    Routines,
    LateUpdate,
    Physics,
    Agents,
    Render,
    EndOfFrame,
}

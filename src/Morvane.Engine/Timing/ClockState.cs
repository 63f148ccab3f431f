namespace Morvane.Engine;

/// <summary>
/// The frame clock as it stood between two frames: scaled and unscaled time, the frames run, and
/// the scaled time the agents' fixed clock carries into the next frame. A replay puts it back so
/// that routines wake and agents step on exactly the frames they did when it was recorded.
/// </summary>
public readonly record struct ClockState(double Time, double UnscaledTime, int FrameCount, double FixedCarry);

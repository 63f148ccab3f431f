namespace Morvane;

/// <summary>A press that changed the match, in the frame (counted from the match's first) it took effect.</summary>
public readonly record struct ReplayEvent(int frame, ReplayEventKind kind, Powerup powerup = Powerup.Speed);

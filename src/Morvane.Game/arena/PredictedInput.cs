namespace Morvane;

/// <summary>
/// An input the own snake's prediction applies: its number, when it was sent (the client's clock),
/// the arena tick it is expected to be applied at, and what it steers (as the arena decodes it).
/// </summary>
public readonly record struct PredictedInput(ushort sequence, double seconds, long tick, Vector2 target, bool sprint);

namespace Morvane.Engine;

/// <summary>The whole state of a <see cref="RandomStream"/>: its 64-bit position and its sequence's increment.</summary>
public readonly record struct RandomState(ulong State, ulong Increment);

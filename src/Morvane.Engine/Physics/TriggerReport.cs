namespace Morvane.Engine;

/// <summary>One new overlap found in a pass: <see cref="other"/> entered <see cref="trigger"/>.</summary>
internal readonly record struct TriggerReport(Collider2D trigger, Collider2D other);

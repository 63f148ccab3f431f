namespace Morvane.Server;

/// <summary>An arena's regular report: the devices that play in it now.</summary>
public sealed record ArenaReport(IReadOnlyList<string> playing);

namespace Morvane.Server;

/// <summary>The device a token belongs to, and whether an operator banned it.</summary>
public sealed record DeviceLookup(string id, bool banned);

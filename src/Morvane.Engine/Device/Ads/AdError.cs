namespace Morvane.Engine;

/// <summary>Why an ad could not be loaded or shown: the network's code name and a readable message.</summary>
public sealed record AdError(string code, string message);

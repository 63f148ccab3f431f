namespace Morvane.Server;

/// <summary>What an arena tells the directory when it starts: where players reach it, how many humans it takes, its build's version.</summary>
public sealed record ArenaRegistration(string address, int capacity, int version);

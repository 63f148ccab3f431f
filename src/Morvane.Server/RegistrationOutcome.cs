namespace Morvane.Server;

/// <summary>What asking to register a device id came to.</summary>
public enum RegistrationOutcome
{
    /// <summary>The id is now this caller's, with a new token.</summary>
    Registered,
    /// <summary>Another device holds the id.</summary>
    Taken,
    /// <summary>An operator banned the id.</summary>
    Banned,
}

namespace Morvane.Server;

/// <summary>Settings of the arena servers that post results here, section "Arenas" (Arenas__* or MORVANE_Arenas__* variables).</summary>
public sealed class ArenaOptions
{
    public const string Section = "Arenas";

    /// <summary>The arenas' shared secret (Authorization: Bearer); unset, the results endpoint does not exist. No default, on purpose.</summary>
    public string? Credential { get; set; }

    /// <summary>Results per minute under the credential, per instance: every post comes from one address, so this replaces the address limit.</summary>
    public int ResultsPerMinute { get; set; } = 30_000;
}

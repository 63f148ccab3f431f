namespace Morvane.Server;

/// <summary>Settings of the operators' endpoints, section "Operators" (Operators__* or MORVANE_Operators__* variables).</summary>
public sealed class OperatorOptions
{
    public const string Section = "Operators";

    /// <summary>The operators' secret (Authorization: Bearer); unset, the operators' endpoints do not exist. No default, on purpose.</summary>
    public string? Credential { get; set; }
}

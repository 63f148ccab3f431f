namespace Morvane.Training;

/// <summary>One row of the evaluation table: a driver at one strength.</summary>
public sealed record EvaluatedDriver(string Name, DriverKind Kind, string? ModelPath, float Strength, int Period);

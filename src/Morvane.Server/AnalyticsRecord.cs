namespace Morvane.Server;

/// <summary>One analytics record of a batch: an event with its parameters as JSON, or a user property.</summary>
public sealed record AnalyticsRecord(string time, string? eventName, string? paramsJson, string? property, string? value);

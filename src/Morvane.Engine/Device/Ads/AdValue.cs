namespace Morvane.Engine;

/// <summary>The paid value an app-open ad reports for its impression.</summary>
public readonly record struct AdValue(string currencyCode, double value);

namespace Morvane;

/// <summary>One stored score upload as the ranking builder reads it: whose, what and in which order it came.</summary>
public readonly record struct ScoreUpload(string deviceId, string name, long packedScore, int day, long order);

namespace Morvane.Training;

/// <summary>What an evaluation plays: the model, the field around the driven bots, and the arenas.</summary>
public sealed record EvaluationPlan(string Model, string Field, int DrivenSlots, int Seeds, int FirstSeed, float Seconds)
{
    /// <summary>The arena of <paramref name="driver"/> on <paramref name="seed"/>.</summary>
    public ArenaSettings Arena(EvaluatedDriver driver, int seed) => new()
    {
        Seed = seed,
        Seconds = Seconds,
        Driver = driver.Kind,
        ModelPath = driver.ModelPath,
        Strength = driver.Strength,
        DecisionPeriod = driver.Period,
        FieldModelPath = Field,
        DrivenSlots = DrivenSlots,
    };
}

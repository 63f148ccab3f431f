namespace Morvane;

/// <summary>The survival border: how many times it shrinks, how long each wait and shrink take, and its last size.</summary>
public sealed class SurvivalModeConfig : IConfigAsset
{
    public const string FileName = "survival_mode.json";

    /// <summary>Seconds one shrink lasts.</summary>
    public float timeBo = 15;

    /// <summary>Seconds of waiting before each shrink.</summary>
    public float timeWait = 25;

    public int numberBo = 4;

    /// <summary>Half-width (X) and half-height (Y) of the arena after the last stage.</summary>
    public Vector2 minBo = new(20, 20);

    public void Validate(ConfigCheck check)
    {
        check.Positive(timeBo, nameof(timeBo));
        check.Positive(timeWait, nameof(timeWait));
        check.AtLeast(numberBo, 0, nameof(numberBo));
        // A ring narrower than a snake's turn would kill everyone at once; wider than the arena is no shrink.
        check.Require(minBo.X is >= 5 and <= 80, nameof(minBo) + ".X", $"must lie in 5..80 (is {minBo.X})");
        check.Require(minBo.Y is >= 5 and <= 80, nameof(minBo) + ".Y", $"must lie in 5..80 (is {minBo.Y})");
    }
}

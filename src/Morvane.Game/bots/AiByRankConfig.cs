namespace Morvane;

/// <summary>How much the weaker bots are raised as the player's rank changes (input: rank / 50).</summary>
public sealed class AiByRankConfig : IConfigAsset
{
    public AnimationCurve aiByRank = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));

    public void Validate(ConfigCheck check) => check.Curve(aiByRank, nameof(aiByRank));
}

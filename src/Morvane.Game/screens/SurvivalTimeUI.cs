namespace Morvane;

/// <summary>The survival wait bar: how much of the wait before the border next shrinks is left.</summary>
public sealed class SurvivalTimeUI : Behaviour
{
    public RectTransform survivalTime = null!;
    public float maxProgressSurvival;

    protected override void Awake() => maxProgressSurvival = survivalTime.rect.width;

    protected override void Update()
    {
        var match = GamePlayManager.Instance;
        if (match != null)
            survivalTime.SetSizeWithCurrentAnchors(RectAxis.Horizontal, maxProgressSurvival * match.timeWaitPercent);
    }
}

namespace Morvane;

/// <summary>
/// The bot view's colours. A cell is coloured from the value the policy read (positive values a
/// fifth of the grid's, at most 1), and the grid's own value tells the mark ahead of a head
/// (10) from rich food, which both read 1.
/// </summary>
public static class BotViewPalette
{
    public const float MARK_VALUE = 10f;

    public static readonly Color Free = new(1f, 1f, 1f, 0.1f);
    public static readonly Color Outside = new(0.55f, 0.6f, 0.72f, 0.55f);
    public static readonly Color SmallBody = new(1f, 0.58f, 0.12f, 0.62f);
    public static readonly Color LargeBody = new(0.78f, 0.02f, 0.12f, 0.72f);
    public static readonly Color Food = new(0.25f, 1f, 0.45f, 1f);
    public static readonly Color Mark = new(1f, 0.95f, 0.2f, 0.9f);
    public static readonly Color Heading = new(0.35f, 0.85f, 1f, 0.95f);
    public static readonly Color HeadingSprint = new(1f, 0.5f, 0.1f, 0.95f);

    // Food shows at least this strongly, so a single pellet of 1 (read as 0.2) is visible.
    private const float FoodAlphaFloor = 0.25f;
    private const float FoodAlphaSpan = 0.6f;

    public static PerceivedCell Kind(float observed, float grid)
    {
        if (grid >= MARK_VALUE)
            return PerceivedCell.Mark;
        if (observed > 0)
            return PerceivedCell.Food;
        // Bodies start at −1; the outside is −0.2.
        if (observed <= -1)
            return PerceivedCell.Body;
        return observed < 0 ? PerceivedCell.Outside : PerceivedCell.Free;
    }

    public static Color Of(float observed, float grid) => Kind(observed, grid) switch
    {
        PerceivedCell.Mark => Mark,
        PerceivedCell.Food => Food.WithAlpha(FoodAlphaFloor + FoodAlphaSpan * Math.Min(observed, 1f)),
        PerceivedCell.Body => Color.Lerp(SmallBody, LargeBody, Mathf.Clamp01((-observed - 1f) / 0.5f)),
        PerceivedCell.Outside => Outside,
        _ => Free,
    };
}

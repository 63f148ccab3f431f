namespace Morvane;

/// <summary>A pellet: eaten, it hands its score to the eater's <see cref="FoodEquip"/>.</summary>
public sealed class FoodSnake : FoodBase
{
    public SpriteRenderer? spriteRenderer;

    public void SetSprite(Sprite sprite)
    {
        if (spriteRenderer != null)
            spriteRenderer.sprite = sprite;
    }

    public override void EatFood()
    {
        var equip = target?.GetComponent<FoodEquip>();
        if (equip == null)
            return;
        equip.score = score;
        equip.Equip();
    }
}

namespace Morvane;

/// <summary>On the mouth: turns eaten score into growth. It never runs a timer.</summary>
public sealed class FoodEquip : BooterEquipBase
{
    public float score { get; set; }

    public override void Equip() => snake?.EatFood(score);
}

namespace Morvane;

/// <summary>
/// A power-up lying on the map: caught and pulled in like a pellet, but eaten it starts the
/// effect of its kind on the eater's mouth instead of adding score.
/// </summary>
public abstract class BooterItem<TEquip> : FoodBase where TEquip : BooterEquipBase
{
    public override void EatFood() => target?.GetComponent<TEquip>()?.Equip();
}

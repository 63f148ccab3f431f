namespace Morvane;

/// <summary>The XFood power-up effect; its duration is the current snake data's `timeXFoodBooter`.</summary>
public sealed class XFoodBooterEquip : BooterEquipBase
{
    public override float GetMaxTime() => snake!.snakeDataConfig.timeXFoodBooter;
}

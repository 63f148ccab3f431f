namespace Morvane;

/// <summary>The Magnet power-up effect; its duration is the current snake data's `timeMagnetBooter`.</summary>
public sealed class MagnetBooterEquip : BooterEquipBase
{
    public override float GetMaxTime() => snake!.snakeDataConfig.timeMagnetBooter;
}

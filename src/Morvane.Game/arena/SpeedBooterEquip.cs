namespace Morvane;

/// <summary>The Speed power-up effect; its duration is the current snake data's `timeSpeedBooter`.</summary>
public sealed class SpeedBooterEquip : BooterEquipBase
{
    public override float GetMaxTime() => snake!.snakeDataConfig.timeSpeedBooter;
}

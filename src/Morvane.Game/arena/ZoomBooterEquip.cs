namespace Morvane;

/// <summary>The Zoom power-up effect; its duration is the current snake data's `timeZoomBooter`.</summary>
public sealed class ZoomBooterEquip : BooterEquipBase
{
    public override float GetMaxTime() => snake!.snakeDataConfig.timeZoomBooter;
}

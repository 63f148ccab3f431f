namespace Morvane;

/// <summary>The Speed power-up item on the map.</summary>
public sealed class SpeedBooterItem : BooterItem<SpeedBooterEquip>
{
}

namespace Morvane;

/// <summary>The Zoom power-up item on the map.</summary>
public sealed class ZoomBooterItem : BooterItem<ZoomBooterEquip>
{
}

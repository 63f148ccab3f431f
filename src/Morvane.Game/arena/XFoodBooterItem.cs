namespace Morvane;

/// <summary>The XFood power-up item on the map.</summary>
public sealed class XFoodBooterItem : BooterItem<XFoodBooterEquip>
{
}

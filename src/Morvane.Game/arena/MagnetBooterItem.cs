namespace Morvane;

/// <summary>The Magnet power-up item on the map.</summary>
public sealed class MagnetBooterItem : BooterItem<MagnetBooterEquip>
{
}

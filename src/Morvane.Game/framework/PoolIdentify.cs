namespace Morvane;

/// <summary>Marks a pooled copy with the pool it belongs to, and whether it is parked there now.</summary>
public sealed class PoolIdentify : Component
{
    public Pool? pool;
    public bool isParked;
}

namespace Morvane;

/// <summary>Marks a pooled copy with the pool it belongs to.</summary>
public sealed class PoolIdentify : Component
{
    public Pool? pool;
}

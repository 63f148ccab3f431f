namespace Morvane;

/// <summary>One upgrade level of a power-up: how long it lasts and what the next level costs.</summary>
public sealed class BoostData
{
    public int level;

    /// <summary>Seconds a power-up of this level lasts.</summary>
    public float time;

    /// <summary>Coins the upgrade from this level to the next costs; the top row is not upgraded.</summary>
    public int coin;
}

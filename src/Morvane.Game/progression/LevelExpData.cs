namespace Morvane;

/// <summary>One row of the level table: the experience a level needs and how many bots play at full strength.</summary>
public sealed class LevelExpData
{
    public int level;
    public int exp;

    /// <summary>Percentage (0..100) of bots at full strength for players of this level.</summary>
    public int ai = 100;

    public LevelExpData()
    {
    }

    public LevelExpData(int level, int exp)
    {
        this.level = level;
        this.exp = exp;
        ai = 100;
    }
}

namespace Morvane;

/// <summary>The level table: the row at position L − 1 belongs to level L.</summary>
public sealed class LevelExpConfig : IConfigAsset
{
    public LevelExpData[] levelExpDatas = Array.Empty<LevelExpData>();

    /// <summary>The row at position clamp(<paramref name="currentLevel"/>) — the row after that level's own.</summary>
    public LevelExpData GetLevelExpData(int currentLevel) =>
        levelExpDatas[Math.Clamp(currentLevel, 0, levelExpDatas.Length - 1)];

    /// <summary>The level and remaining experience after every level-up the experience pays for.</summary>
    public LevelExpData GetNextLevelExpData(int currentLevel, int currentRemainExp)
    {
        var level = currentLevel;
        var exp = currentRemainExp;
        var highest = levelExpDatas[^1].level;
        while (level < highest && level >= 1 && exp >= levelExpDatas[level - 1].exp)
        {
            exp -= levelExpDatas[level - 1].exp;
            level++;
        }
        return new LevelExpData(level, exp);
    }

    public const int MAX_LEVELS = 1000;

    /// <summary>Experience of one level; a match pays in the hundreds.</summary>
    public const int MAX_EXP = 1000000;

    public void Validate(ConfigCheck check)
    {
        check.Count(levelExpDatas, 1, MAX_LEVELS, nameof(levelExpDatas));
        for (var i = 0; i < levelExpDatas.Length; i++)
        {
            var row = levelExpDatas[i];
            var field = $"{nameof(levelExpDatas)}[{i}]";
            check.Require(row.level == i + 1, field + ".level", $"must be {i + 1} (rows are levels 1, 2, 3, …)");
            check.InRange(row.exp, 1, MAX_EXP, field + ".exp");
            check.InRange(row.ai, 0, 100, field + ".ai");
        }
    }
}

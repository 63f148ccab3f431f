namespace Morvane;

/// <summary>One row of an online match's top list as the arena ranks it.</summary>
public readonly record struct TopListRow(int place, string name, int score, bool isPlayer, bool isDie);

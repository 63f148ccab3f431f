namespace Morvane;

/// <summary>Play mode of a match.</summary>
public enum Mode
{
    Infinity = 0,
    Survival = 1,
    Festival = 2,
}

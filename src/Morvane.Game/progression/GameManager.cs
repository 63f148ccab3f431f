namespace Morvane;

/// <summary>
/// The game's top manager: the mode of the match being prepared or played and the catalogues
/// and tables the rest of the game reads.
/// </summary>
public sealed class GameManager : SingletonDontDestroy<GameManager>
{
    public Mode mode = Mode.Infinity;
    public MultipleConfig multipleConfig = null!;
    public SkinSpriteConfig skinSpriteConfig = null!;

    public LevelExpConfig levelExpConfig => multipleConfig.currentLevelExpConfig;
}

namespace Morvane.Engine;

/// <summary>
/// Where the house network draws its ads: a full-screen overlay the game builds from its own
/// widgets. The overlay reads the countdown from the <see cref="HouseAdStage"/> and reports the
/// viewer's close button there.
/// </summary>
public interface IHouseAdScreen
{
    void Open(HouseAdKind kind);

    void Close();
}

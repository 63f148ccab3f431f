/*
 * Checks that the fingerprint of a running match covers what is visible of a bot: after ten
 * frames, one bot's name, skin or score is changed directly and the fingerprint must differ.
 */
namespace Morvane.Tests.Replay;

public class MatchFingerprintTests
{
    [Theory]
    [InlineData("a bot's name")]
    [InlineData("a bot's skin")]
    [InlineData("a bot's score")]
    public void What_a_player_sees_of_a_bot_changes_the_fingerprint(string change)
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        world.Host.RunFrames(10);
        var match = world.Match;
        var before = MatchFingerprint.Of(match);
        // Two readings without a frame between them must agree, or the difference found later
        // would prove nothing.
        Assert.Equal(before, MatchFingerprint.Of(match));

        var bot = match.listSnake[1];
        switch (change)
        {
            case "a bot's name":
                bot.nameSnake += "x";
                break;
            case "a bot's skin":
                bot.skinId = bot.skinId == 0 ? 1 : 0;
                break;
            default:
                bot.AddScore(1);
                break;
        }

        Assert.NotEqual(before, MatchFingerprint.Of(match));
    }
}

/*
 * Checks that reseeding the static random source replays its draws and that a stream created from
 * it keeps its own state. Both tests call InitState before drawing from the static source, so
 * neither depends on what was drawn earlier. Expected values come from the code itself, by a
 * second run or a directly built RandomStream.
 */
namespace Morvane.Engine.Tests.Mathematics;

public class GameRandomTests
{
    [Fact]
    public void InitState_replays_the_same_draws()
    {
        GameRandom.InitState(777);
        var first = (GameRandom.Range(1, 9999), GameRandom.Range(0f, 10f), GameRandom.value, GameRandom.insideUnitCircle);
        GameRandom.InitState(777);
        var again = (GameRandom.Range(1, 9999), GameRandom.Range(0f, 10f), GameRandom.value, GameRandom.insideUnitCircle);
        Assert.Equal(first, again);
    }

    [Fact]
    public void Streams_run_apart_from_the_shared_source()
    {
        // Built without GameRandom, this gives the five draws that CreateStream(31) must match one
        // for one.
        var expected = new RandomStream(31);
        var expectedDraws = Enumerable.Range(0, 5).Select(_ => expected.Range(0, 100)).ToArray();

        GameRandom.InitState(31);
        var stream = GameRandom.CreateStream(31);
        var draws = new int[5];
        for (var i = 0; i < draws.Length; i++)
        {
            _ = GameRandom.Range(0, 100); // the shared source moving on does not disturb the stream
            _ = GameRandom.onUnitCircle;
            draws[i] = stream.Range(0, 100);
        }
        Assert.Equal(expectedDraws, draws);
    }
}

/*
 * Offers inputs straight to one player, without a network or a tick, to pin down how its single
 * waiting slot judges sequence numbers and when the per-second limit cuts in.
 */
namespace Morvane.Arena.Tests;

public class InputRulesTests
{
    [Fact]
    public void One_input_waits_per_tick_a_newer_replaces_it_an_older_or_repeated_one_is_late_and_sequences_wrap()
    {
        var ticket = LiveArena.TicketFor("device-i");
        var player = new ArenaPlayer(null!, null!, ticket);
        InputCommand Input(ushort sequence) => new() { sequence = sequence, ackTick = sequence };
        // Order is judged modulo 65536: 2 lies three steps after 65535 and so is newer, while
        // 65533 lies two steps behind it.
        var steps = new (ushort sequence, InputVerdict expected)[]
        {
            (65534, InputVerdict.Taken),
            (65535, InputVerdict.Superseded),
            (65535, InputVerdict.Late),
            (65533, InputVerdict.Late),
            (2, InputVerdict.Superseded),
        };
        foreach (var (sequence, expected) in steps)
            Assert.Equal(expected, player.Offer(Input(sequence), second: 0));
        // Past the flood limit in one second everything is dropped; the next second starts again.
        for (var i = 0; i < ArenaProtocol.MaxInputsPerSecond - steps.Length; i++)
            player.Offer(Input((ushort)(3 + i)), second: 0);
        // The five steps above count too, the late ones included, so this is the first offer past
        // the limit.
        Assert.Equal(InputVerdict.Flood, player.Offer(Input(500), second: 0));
        // Superseded and not Taken, because no tick has consumed the input still waiting from
        // second 0.
        Assert.Equal(InputVerdict.Superseded, player.Offer(Input(501), second: 1));
    }
}

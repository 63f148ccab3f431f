namespace Morvane.Tests.Arena;

/// <summary>
/// What an online match takes from the power-up stock: only the uses the arena made of what the
/// ticket brought (a press answered by the power-up starting), once, whatever ends the match.
/// </summary>
public sealed class OnlinePowerupsTests
{
    private const SnakeFlags Off = SnakeFlags.None;

    public static TheoryData<string, (double at, Powerup? press, SnakeFlags flags)[], int> Plays => new()
    {
        // A press, the power-up starting a moment later: one use.
        { "pressed and started", [(1.0, Powerup.Speed, Off), (1.1, null, SnakeFlags.Speed)], 1 },
        // The same power-up picked up on the map: nothing from the stock.
        { "picked up", [(1.0, null, Off), (1.1, null, SnakeFlags.Speed)], 0 },
        // Pressed while running: the arena ignores it; the pick-up's end and a later start unasked count nothing.
        { "pressed while running", [(1.0, null, SnakeFlags.Speed), (1.1, Powerup.Speed, SnakeFlags.Speed), (5, null, Off), (6, null, SnakeFlags.Speed)], 0 },
        // A press the arena never answered, then a pick-up long after: nothing.
        { "press unanswered", [(1.0, Powerup.Speed, Off), (4.0, null, SnakeFlags.Speed)], 0 },
        // Two presses, each answered, with the power-up off between: two uses, at most the two brought.
        { "twice", [(1.0, Powerup.Speed, Off), (1.1, null, SnakeFlags.Speed), (9, null, Off), (9.1, Powerup.Speed, Off), (9.2, null, SnakeFlags.Speed)], 2 },
        // Another kind starting does not answer the speed press.
        { "other kind", [(1.0, Powerup.Speed, Off), (1.1, null, SnakeFlags.Magnet)], 0 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_stock_gives_up_the_answered_presses_once(string play, (double at, Powerup? press, SnakeFlags flags)[] steps, int spent)
    {
        using var host = new HeadlessHost(new HostOptions { Settings = new MemorySettingsStore() });
        PlayerData.SpeedCount = 5;
        var (stock, used) = (PlayerData.SpeedCount, PlayerData.SpeedUsed);
        var powerups = new OnlinePowerups(new byte[] { 2, 0, 0, 0 });
        foreach (var (at, press, flags) in steps)
        {
            if (press is { } kind)
                powerups.Press(kind, at);
            powerups.Observe(flags, at);
        }
        Assert.Equal(2 - spent, powerups.Left(Powerup.Speed));
        Assert.Equal(stock, PlayerData.SpeedCount);
        powerups.Settle();
        powerups.Settle();
        Assert.True((stock - spent, used + spent) == (PlayerData.SpeedCount, PlayerData.SpeedUsed), play);
    }

    [Fact]
    public void A_ticket_brings_no_more_than_the_stock_and_a_use_past_it_costs_nothing_more()
    {
        using var host = new HeadlessHost(new HostOptions { Settings = new MemorySettingsStore() });
        (PlayerData.SpeedCount, PlayerData.MagnetCount, PlayerData.XFoodCount, PlayerData.ZoomCount) = (1, 7, 0, 2);
        // What a join asks the matchmaker for: the stock, three at most of each.
        Assert.Equal(new[] { 1, 3, 0, 2 }, OnlinePowerups.Brought());
        // A ticket made elsewhere may name more than the stock holds: the HUD counts the stock's.
        var powerups = new OnlinePowerups(new byte[] { 3, 3, 3, 3 });
        Assert.Equal((1, 3, 0, 2), (powerups.Left(Powerup.Speed), powerups.Left(Powerup.Magnet), powerups.Left(Powerup.XFood), powerups.Left(Powerup.Zoom)));
        Assert.False(powerups.Press(Powerup.XFood, 1));
        Assert.True(powerups.Press(Powerup.Speed, 1));
        powerups.Observe(SnakeFlags.Speed, 1.1);
        Assert.False(powerups.Press(Powerup.Speed, 20));
        powerups.Settle();
        Assert.Equal(0, PlayerData.SpeedCount);
    }
}

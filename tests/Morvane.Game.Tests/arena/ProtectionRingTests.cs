using Morvane.Tests.Screens;

namespace Morvane.Tests.Arena;

/// <summary>The player's protection drawn as a ring that fades with the time left, in every match.</summary>
public sealed class ProtectionRingTests
{
    // Shown at 0.9 alpha with all 4 s left, at 0.9 × √(1 / 4) = 0.45 with one second left.
    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.04f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(9f, 1f)]
    public void The_ring_fades_with_the_protection_left(float left, float shown) =>
        Assert.Equal(shown, ProtectionRing.Fade(left), 4);

    // A new player's protection starts over with play (0.9 alpha); a returning player's ran on
    // behind the 1.5 s of loading: 0.9 × √(2.5 / 4) ≈ 0.71.
    [Theory]
    [InlineData(1, 0.88f, 0.9f)]
    [InlineData(5, 0.69f, 0.72f)]
    public void A_match_shows_the_ring_while_the_player_is_protected_and_again_after_a_revive(int matchesPlayed, float low, float high)
    {
        using var world = ScreensWorld.InMatch(() => PlayerData.InfinityCount = matchesPlayed);
        var ring = world.Game.matchRoot.GetComponentInChildren<ProtectionRing>()!;
        world.Host.Step();
        Assert.True(ring.ring.enabled);
        Assert.Equal(world.Player.headSnake.transform.position, ring.transform.position);
        Assert.InRange(ring.ring.color.a, low, high);

        // One second of protection left.
        world.Host.RunUntil(() => world.Player.timeCanNotDie <= 1, 5 * 64);
        world.Host.Step();
        Assert.InRange(ring.ring.color.a, 0.4f, 0.46f);

        world.Host.RunUntil(() => !world.Player.canNotDie, 2 * 64);
        world.Host.Step();
        Assert.False(ring.ring.enabled);

        world.SteerIntoTheWall();
        Assert.False(ring.ring.enabled);
        world.Click(world.Screens.revivePanel!.reviveButtonFree);
        world.Host.Step();
        Assert.True(ring.ring.enabled);
        Assert.Equal(world.Player.headSnake.transform.position, ring.transform.position);
    }
}

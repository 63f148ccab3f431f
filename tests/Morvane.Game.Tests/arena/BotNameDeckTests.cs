/*
 * Checks how bot names are dealt so that snakes in one match do not share a listed name. Some
 * tests play whole matches through GameWorld, where starting a match draws names and leaving it
 * returns them; others drive a bare BotNameDeck through Deal, Gather and namesLeft. The last
 * checks the shipped list itself.
 */
namespace Morvane.Tests.Arena;

public class BotNameDeckTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void No_two_snakes_of_a_match_share_a_listed_name(int seed)
    {
        using var world = new GameWorld(seed);
        var names = world.Game.content.botNames;
        for (var match = 0; match < 3; match++)
        {
            world.Game.StartMatch(Mode.Infinity);
            var listed = world.Match.listSnake.Select(s => s.nameSnake).Where(names.Contains).ToList();
            // Without a floor on the count, the distinctness check below would pass even if no
            // snake wore a listed name.
            Assert.True(listed.Count >= 20, $"only {listed.Count} listed names");
            Assert.Equal(listed.Count, listed.Distinct().Count());
            world.Host.RunFrames(2);
            world.Game.LeaveMatch();
        }
    }

    [Fact]
    public void Leaving_a_match_puts_every_name_back_in_the_deck()
    {
        using var world = new GameWorld(seed: 9);
        var names = world.Game.content.botNames;
        world.Game.StartMatch(Mode.Infinity);
        // The same deck object is read again after LeaveMatch, so it has to outlive the match.
        var deck = world.Game.matchRoot.GetComponent<BotNameDeck>()!;
        var listed = world.Match.listSnake.Count(s => names.Contains(s.nameSnake));
        // The player's snake may have taken a name from the deck before wearing its own.
        Assert.InRange(deck.namesLeft, names.Length - listed - 1, names.Length - listed);
        world.Game.LeaveMatch();
        Assert.Equal(names.Length, deck.namesLeft);
    }

    /// <summary>
    /// Draws are never fewer than size, so the first size deals form one full pass. With 3 names
    /// and 10 draws, the first three are all different and the other seven may repeat.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 10)]
    [InlineData(7, 7)]
    [InlineData(7, 30)]
    public void A_deck_deals_every_name_once_then_keeps_giving_listed_names(int size, int draws)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = size * 31 + draws });
        var names = Enumerable.Range(1, size).Select(i => $"Name{i}").ToArray();
        var deck = new GameObject("Deck").AddComponent<BotNameDeck>();
        var dealt = Enumerable.Range(0, draws).Select(_ => deck.Deal(names)).ToList();
        Assert.Equal(names.OrderBy(n => n), dealt.Take(size).OrderBy(n => n));
        Assert.All(dealt, n => Assert.Contains(n, names));
        // Dealing past the end does not refill the deck; the count stays at zero.
        Assert.Equal(0, deck.namesLeft);
    }

    [Fact]
    public void A_gathered_deck_deals_the_whole_list_again()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 4 });
        var names = new[] { "Ant", "Bee", "Cod", "Doe" };
        var deck = new GameObject("Deck").AddComponent<BotNameDeck>();
        deck.Deal(names);
        deck.Deal(names);
        deck.Gather();
        // Without Gather, the two names already dealt could not both be sure to return. Only the
        // dealt side is sorted, so names must be written in alphabetical order.
        Assert.Equal(names, Enumerable.Range(0, 4).Select(_ => deck.Deal(names)).OrderBy(n => n));
    }

    [Fact]
    public void The_shipped_list_holds_at_least_four_hundred_distinct_names()
    {
        using var host = new HeadlessHost();
        var names = GameContent.Load().botNames;
        Assert.True(names.Length >= 400, $"{names.Length} names");
        // Names that differ only in case count as duplicates here.
        Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }
}

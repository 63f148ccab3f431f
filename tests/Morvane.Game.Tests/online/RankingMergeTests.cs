/*
 * Tests the in-memory side of a ranking list: merging the player's own best into a downloaded
 * list, reading a list from a document and packing an upload. No host or store is needed. The
 * merge has to keep the list sorted from high to low and within a hundred entries, and Full builds
 * lists that already obey this.
 */
namespace Morvane.Tests.Online;

public class RankingMergeTests
{
    /// <summary>
    /// Entries fall by 7 down to lastScore, so Full(100, 900) runs from 1593 at id0 to 900 at id99.
    /// </summary>
    private static ListRankDataGet Full(int count, int lastScore)
    {
        var list = new ListRankDataGet();
        for (var i = 0; i < count; i++)
            list.listRanking.Add(new RankDataGet("id" + i, "P" + i, lastScore + (count - 1 - i) * 7, i % 10));
        return list;
    }

    [Theory]
    [InlineData(850, false)]
    [InlineData(950, true)]
    public void A_full_list_takes_a_best_only_above_its_last_entry_and_stays_at_a_hundred(int best, bool added)
    {
        var list = Full(100, lastScore: 900);

        list.CheckAddNewHightScorePlayer("me", "Me", best, 3);

        Assert.Equal(100, list.listRanking.Count);
        Assert.Equal(added, list.listRanking.Any(e => e.userId == "me"));
        if (added)
        {
            // Scores climb by 7 from 900: 92 entries are above 950, and the old last entry (900) is cut.
            Assert.Equal(92, list.listRanking.FindIndex(e => e.userId == "me"));
            Assert.DoesNotContain(list.listRanking, e => e.userId == "id99");
        }
        // Holds in both cases: wherever the player was put, the scores must still descend.
        Assert.Equal(list.listRanking.OrderByDescending(e => e.score).Select(e => e.score), list.listRanking.Select(e => e.score));
    }

    [Fact]
    public void A_short_list_has_room_for_the_player_below_its_last_entry()
    {
        // With fewer than a hundred entries the last score is no threshold, so 300 is appended
        // below 900.
        var list = Full(5, lastScore: 900);

        list.CheckAddNewHightScorePlayer("me", "Me", 300, 3);

        Assert.Equal(("me", 300), (list.listRanking[^1].userId, list.listRanking[^1].score));
    }

    /// <summary>
    /// One case raises the listed score and the other leaves it; in both the skin stays 6, although
    /// skin 2 is passed in with the best.
    /// </summary>
    [Theory]
    [InlineData(1200, 1500, 1500)]
    [InlineData(1500, 1200, 1500)]
    public void A_listed_player_keeps_the_higher_score_with_the_old_skin_and_takes_the_current_name(int listed, int best, int shown)
    {
        var list = Full(3, lastScore: 1000);
        // The other three score 1014, 1007 and 1000, so the player leads with either listed score
        // once the list is sorted again.
        list.listRanking.Add(new RankDataGet("me", "Old name", listed, 6));
        list.listRanking = list.listRanking.OrderByDescending(e => e.score).ToList();

        list.CheckAddNewHightScorePlayer("me", "New name", best, 2);

        var me = Assert.Single(list.listRanking, e => e.userId == "me");
        Assert.Equal(("New name", shown, 6), (me.playerName, me.score, me.skinID));
        Assert.Equal(0, list.listRanking.IndexOf(me));
    }

    [Fact]
    public void A_ranking_document_unpacks_score_and_skin_and_skips_what_is_not_an_entry()
    {
        var fields = DocumentFields.FromJson("""
            {"r": [ {"n": "Nine", "i": "a", "s": 905},
                    {"n": "NoId", "s": 100},
                    "text",
                    {"n": "Big", "i": "b", "s": 123456789},
                    {"n": "Minus", "i": "c", "s": -5} ]}
            """);

        var list = ListRankDataGet.FromDocument(fields)!;

        // Dividing by 100 gives the score and the remainder the skin: 905 is 9 with skin 5, and
        // 123456789 is 1234567 with skin 89. The entries without an id, with a negative score or
        // that are mere text are left out.
        Assert.Equal(new[] { ("Nine", 9, 5), ("Big", 1234567, 89) }, list.listRanking.Select(e => (e.playerName, e.score, e.skinID)));
        // When "r" is not a list the result is null, which a caller can tell from an empty
        // ranking.
        Assert.Null(ListRankDataGet.FromDocument(DocumentFields.FromJson("{\"r\": 3}")));
    }

    [Fact]
    public void An_upload_packs_the_score_with_its_skin()
    {
        // The skin fills the two lowest digits: 5 * 100 + 7 = 507.
        var upload = new RankDataSet("Ada", 5, 7, 20261216);
        Assert.Equal(new Dictionary<string, object?> { ["n"] = "Ada", ["s"] = 507, ["t"] = 20261216 }, upload.GetDict());
    }
}
